/*
 * Carries texture creation flags; the default value leaves both off.
 */
namespace Pawpath.Engine;

public readonly record struct TextureOptions(bool Repeat = false, bool NoAtlas = false);
