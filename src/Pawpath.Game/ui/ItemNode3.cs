/*
 * Shows the child that matches a state by comparing the state with each of three values, so one
 * call also hides the other two. An unset child is skipped.
 */
using Pawpath.Engine;

/// <summary>Three children of which exactly one shows.</summary>
public class ItemNode3 : Component
{
    public GameObject? item1;
    public GameObject? item2;
    public GameObject? item3;

    public void setState(TriState state)
    {
        item1?.SetActive(state == TriState.State1);
        item2?.SetActive(state == TriState.State2);
        item3?.SetActive(state == TriState.State3);
    }

    public void setInactive()
    {
        item1?.SetActive(false);
        item2?.SetActive(false);
        item3?.SetActive(false);
    }
}
