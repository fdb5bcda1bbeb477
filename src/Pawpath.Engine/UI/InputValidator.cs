namespace Pawpath.Engine;

/// <summary>Decides a character about to be inserted at <paramref name="position"/>: the character to insert, or '\0' to reject it.</summary>
public delegate char InputValidator(string text, int position, char c);
