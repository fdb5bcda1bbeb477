using System.Numerics;

namespace Pawpath.Engine;

/// <summary>Something a layout can ask for the size its content wants.</summary>
public interface IPreferredSize
{
    Vector2 PreferredSize { get; }
}
