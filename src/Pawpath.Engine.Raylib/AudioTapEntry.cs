namespace Pawpath.Engine.Raylib;

/// <summary>One playback handed to the sound device (or that would have been, when there is none).</summary>
public readonly record struct AudioTapEntry(string Clip, float Volume, double At, bool Loop, bool Delivered);
