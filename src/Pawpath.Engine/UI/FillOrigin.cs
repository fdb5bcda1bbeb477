namespace Pawpath.Engine;

/// <summary>Where filling starts: the edge for bars, the starting direction for radial fills (which run clockwise).</summary>
public enum FillOrigin { Left, Right, Bottom, Top }
