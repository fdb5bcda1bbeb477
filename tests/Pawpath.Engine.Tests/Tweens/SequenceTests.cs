/*
 * Checks that a sequence plays its nested tweens, gaps and callbacks at the right places on one
 * timeline, including loops, an ease over the whole and the death of its target. Each test builds
 * a sequence on the host from the base class, steps frames of 1/60 s and compares plain local
 * variables with values worked out by hand.
 */
namespace Pawpath.Engine.Tests.Tweens;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with each other, which matters
/// because Tw and GameObject are reached without passing a host.
/// </summary>
[Collection("Engine static state")]
public sealed class SequenceTests : TweenTestBase
{
    [Fact]
    public void timeline_places_append_join_insert_intervals_and_callbacks()
    {
        float a = 0, b = 0, c = 0;
        int frame = 0, cueFrame = -1, doneFrame = -1;
        // PrependInterval shifts everything placed before it by 0.5 s, so a runs from 0.5 to 1.5,
        // b from 0.5 to 1.0, c from 0.75 to 1.25, and the callback sits at 2.0, the very end.
        var seq = Tw.Sequence()
            .Append(Tw.To(() => a, v => a = v, 10f, 1f).SetEase(Ease.Linear))
            .Join(Tw.To(() => b, v => b = v, 10f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => cueFrame = frame)
            .Insert(0.25f, Tw.To(() => c, v => c = v, 4f, 0.5f).SetEase(Ease.Linear))
            .PrependInterval(0.5f)
            .OnComplete(() => doneFrame = frame);

        Assert.Equal(2.0, seq.Duration, 6);
        Assert.Equal(1, Tw.ActiveCount); // nested tweens do not run by themselves

        // The counter goes up before the step, so a callback records the number of the frame it
        // runs in.
        void RunTo(int f) { while (frame < f) { frame++; Engine.Step(); } }
        RunTo(15);
        Assert.Equal((0f, 0f, 0f), (a, b, c));
        RunTo(45);
        Assert.Equal(2.5f, a, 4);
        Assert.Equal(5f, b, 4);
        Assert.Equal(0f, c, 4);
        // At 1.0 s b has just ended and c is halfway through its 0.5 s, so it reads 2 of 4.
        RunTo(60);
        Assert.Equal(10f, b);
        Assert.Equal(2f, c, 4);
        RunTo(120);
        Assert.Equal((10f, 10f, 4f), (a, b, c));
        Assert.Equal(120, cueFrame);
        Assert.Equal(120, doneFrame);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 5f, 11f, 20f)]
    [InlineData(LoopType.Yoyo, 15f, 9f, 0f)]
    public void looping_sequences_replay_their_timeline(LoopType type, float at2_5, float at3_1, float final)
    {
        var x = 0f;
        int cues = 0, steps = 0, completes = 0;
        // One pass takes 2 s: x goes from 0 to 10, then from 10 to 20. At 2.5 s a restart is 0.5 s
        // into the pass (5), while a yoyo is at 1.5 s going back (15).
        var seq = Tw.Sequence()
            .Append(Tw.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear))
            .Append(Tw.To(() => x, v => x = v, 20f, 1f).SetEase(Ease.Linear))
            .InsertCallback(1f, () => cues++)
            .SetLoops(2, type)
            .OnStepComplete(() => steps++)
            .OnComplete(() => completes++);

        Engine.RunFrames(90);
        Assert.Equal(15f, x, 4);
        Engine.RunFrames(60);
        Assert.Equal(at2_5, x, 4);
        // Long frames that cross from one nested tween to the other, backwards in a yoyo.
        Engine.Step(0.3f);
        Engine.Step(0.3f);
        Assert.Equal(at3_1, x, 4);
        Engine.RunFrames(60);

        Assert.Equal(final, x);
        // The callback at 1 s fires once per pass, also when the yoyo crosses it backwards; the
        // last pass counts as a step too.
        Assert.Equal((2, 2, 1), (cues, steps, completes));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void sequence_ease_shapes_the_whole_timeline_and_its_target_kills_it()
    {
        var go = new GameObject("g");
        var x = 0f;
        var completes = 0;
        var seq = Tw.Sequence()
            .Append(Tw.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear))
            .SetEase(Ease.InQuad)
            .SetTarget(go)
            .OnComplete(() => completes++);

        // Half the time under InQuad is a quarter of the timeline, so the linear nested tween
        // stands at 2.5.
        Engine.RunFrames(30);
        Assert.Equal(2.5f, x, 4);

        GameObject.Destroy(go);
        // 30 + 40 frames run past the 1 s length, so a surviving sequence would have completed by
        // now.
        Engine.RunFrames(40);
        Assert.False(seq.IsActive);
        Assert.True(x < 10f);
        Assert.Equal(0, completes);
    }
}
