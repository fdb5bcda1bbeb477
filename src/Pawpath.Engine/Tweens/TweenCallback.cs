namespace Pawpath.Engine;

/// <summary>Called by tweens on start, update, loop end, completion and kill.</summary>
public delegate void TweenCallback();
