namespace Pawpath.Engine;

/// <summary>A stretch of text in one colour and size; a run with <see cref="LineBreak"/> set is an empty line break.</summary>
public readonly record struct TextRun(string Text, Color Color, float Size, bool LineBreak);
