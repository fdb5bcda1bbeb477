/*
 * Runs an iterator in steps, pausing it wherever it yields. Advance moves the innermost iterator
 * on, SetWait turns the yielded value into a wait kind with a deadline or an object, and IsReady
 * tells the scheduler when that wait is over. Advance does not check the wait itself, so IsReady
 * must be asked before each resume. The LastAdvanced fields belong to the scheduler, which uses
 * them to avoid moving a routine twice in one phase of a frame.
 */
using System.Collections;

namespace Pawpath.Engine;

/// <summary>A running timed routine; the handle can stop it or be yielded to wait for it.</summary>
public sealed class Routine
{
    /// <summary>
    /// The top iterator is the one running; those below wait for it to end.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new(2);
    internal WaitKind Wait;
    internal double WaitUntilTime;
    /// <summary>
    /// A Func&lt;bool&gt; for the two condition waits and a Routine for WaitKind.Routine; IsReady
    /// casts it on the strength of Wait, so the two must be set together.
    /// </summary>
    internal object? WaitObject;
    internal int LastAdvancedFrame = -1;
    internal bool LastAdvancedAtEnd;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    public bool IsRunning => !IsDone;

    public void Stop()
    {
        if (IsDone) return;
        MarkStopped();
        Owner.ForgetRoutine(this);
    }

    /// <summary>
    /// Ends the routine without telling Owner, unlike Stop.
    /// </summary>
    internal void MarkStopped()
    {
        IsDone = true;
        _stack.Clear();
    }

    /// <summary>Runs the routine until its next wait; returns false when it has finished.</summary>
    internal bool Advance(EngineTime time)
    {
        // Keeps going within one call while nothing needs waiting for: when a nested iterator
        // ends, the one that yielded it resumes in the same frame.
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of {Owner} failed: {e}");
                Stop();
                return false;
            }
            // Must come before the pop: Stop has emptied the stack, so Pop would throw, and a
            // yielded value would make an ended routine report that it is waiting.
            if (IsDone) return false; // stopped from inside
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            if (SetWait(top.Current, time)) return true;
        }
        if (!IsDone)
        {
            IsDone = true;
            Owner.ForgetRoutine(this);
        }
        return false;
    }

    /// <summary>Interprets a yielded value; returns true when the routine must wait.</summary>
    private bool SetWait(object? value, EngineTime time)
    {
        WaitObject = null;
        switch (value)
        {
            case null:
                Wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                Wait = WaitKind.GameTime;
                // The deadline is fixed at the yield: 0.5 seconds asked for at time 10 gives 10.5.
                WaitUntilTime = time.TimeAsDouble + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                Wait = WaitKind.RealTime;
                WaitUntilTime = time.RealtimeAsDouble + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                Wait = WaitKind.EndOfFrame;
                return true;
            case WaitUntil w:
                Wait = WaitKind.Condition;
                WaitObject = w.Condition;
                // Tested at once, so a condition that already holds costs no frame.
                return !w.Condition();
            case WaitWhile w:
                Wait = WaitKind.ConditionFalse;
                WaitObject = w.Condition;
                return w.Condition();
            case Routine r:
                if (r.IsDone) return false;
                Wait = WaitKind.Routine;
                WaitObject = r;
                return true;
            case IEnumerator nested:
                _stack.Push(nested);
                return false;
            default:
                Wait = WaitKind.NextFrame;
                return true;
        }
    }

    internal bool IsReady(EngineTime time, bool endOfFrame)
    {
        // Absorbs rounding in the added times: a deadline of 10.5 counts as reached at 10.4999995.
        const double epsilon = 1e-6;
        // The end-of-frame pass resumes only EndOfFrame waits, and the normal pass all the others.
        return Wait switch
        {
            WaitKind.NextFrame => !endOfFrame,
            WaitKind.GameTime => !endOfFrame && time.TimeAsDouble + epsilon >= WaitUntilTime,
            WaitKind.RealTime => !endOfFrame && time.RealtimeAsDouble + epsilon >= WaitUntilTime,
            WaitKind.EndOfFrame => endOfFrame,
            WaitKind.Condition => !endOfFrame && ((Func<bool>)WaitObject!)(),
            WaitKind.ConditionFalse => !endOfFrame && !((Func<bool>)WaitObject!)(),
            WaitKind.Routine => !endOfFrame && ((Routine)WaitObject!).IsDone,
            _ => !endOfFrame,
        };
    }
}

internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Condition, ConditionFalse, Routine }
