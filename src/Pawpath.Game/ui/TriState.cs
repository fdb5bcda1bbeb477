/*
 * Tells ItemNode3.setState which one of its three children to show.
 */
using Pawpath.Engine;

public enum TriState
{
    State1 = 0,
    State2 = 1,
    State3 = 2,
}
