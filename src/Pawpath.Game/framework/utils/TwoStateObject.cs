using Pawpath.Engine;

namespace Quillmar;

/// <summary>Shows one of two objects.</summary>
public class TwoStateObject : Component
{
    public enum State
    {
        State1 = 0,
        State2 = 1,
    }

    public GameObject? obj1;
    public GameObject? obj2;
    public State state;
    public bool updateOnValidate;

    public void setState1()
    {
        state = State.State1;
        obj1?.SetActive(true);
        obj2?.SetActive(false);
    }

    public void setState2()
    {
        state = State.State2;
        obj1?.SetActive(false);
        obj2?.SetActive(true);
    }

    public bool isState1() => obj1 is not null && obj1.ActiveSelf;

    /// <summary>For tools that edit the fields: applies <see cref="state"/> when <see cref="updateOnValidate"/> is set.</summary>
    public void onValidate()
    {
        if (!updateOnValidate) return;
        if (state == State.State1) setState1();
        else setState2();
    }
}
