/*
 * Exercises single tweens from creation to end: timing, delays, loops, kills, callbacks, value
 * types, manual controls and per-frame allocation. Each test creates tweens through Tw or the
 * extension calls on objects and graphics, steps the host owned by the base class, and reads the
 * driven values back. A plain step lasts 1/60 s, so 60 frames make one second and most expected
 * values follow from that. Values between the ends are compared with a tolerance, while end values
 * are mostly compared exactly, because a finished tween must land on its target.
 */
using System.Numerics;

namespace Pawpath.Engine.Tests.Tweens;

[Collection("Engine static state")]
public sealed class TweenTests : TweenTestBase
{
    /// <summary>
    /// The smallest concrete Graphic, there only to be a fade target and a component that can own
    /// tweens.
    /// </summary>
    private sealed class Box : Graphic
    {
        protected internal override void Draw(IRenderer renderer, in DrawContext context) { }
    }

    [Theory]
    [InlineData(60, 1f / 60f)]
    [InlineData(30, 1f / 30f)]
    [InlineData(10, 0.1f)]
    [InlineData(50, 0.02f)]   // these float steps add up to just under one second
    [InlineData(4, 0.25f)]
    public void reaches_the_end_value_and_completes_on_the_last_frame_whatever_the_frame_size(int frames, float dt)
    {
        // The lambda captures the frame variable itself, so completedAt receives the loop's
        // current number; this is why both loops share one counter.
        var x = 0f;
        var completedAt = -1;
        var frame = 0;
        Tw.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.InQuad).OnComplete(() => completedAt = frame);

        for (frame = 1; frame <= frames / 2; frame++) Engine.Step(dt);
        // Half the time under InQuad gives 0.5² * 10 = 2.5 for each frame size.
        Assert.Equal(2.5f, x, 4);
        for (; frame <= frames; frame++) Engine.Step(dt);

        // Completion must fall on exactly this frame, so the tween has to tolerate the small
        // rounding shortfall of the summed steps.
        Assert.Equal(frames, completedAt);
        Assert.Equal(10f, x);
        Assert.Equal(0, Tw.ActiveCount);
    }

    [Fact]
    public void delay_waits_and_the_start_value_is_taken_when_it_ends()
    {
        var x = 0f;
        var starts = 0;
        var t = Tw.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);

        // 15 frames are 0.25 s, half of the delay, so neither the setter nor OnStart may have run.
        Engine.RunFrames(15);
        Assert.Equal(0f, x);
        Assert.Equal(0, starts);
        x = 5f; // changed during the delay: the tween must start from here

        // The delay ends at frame 30, and 15 more frames are a quarter of the way from 5 to 10: 5
        // + 5 * 0.25 = 6.25.
        Engine.RunFrames(30);
        Assert.Equal(1, starts);
        Assert.Equal(6.25f, x, 4);
        Assert.Equal(45, FramesUntil(() => !t.IsActive)); // 90 frames in all
        Assert.Equal(10f, x);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 7.5f, 0f)]
    [InlineData(LoopType.Incremental, 3, 12.5f, 30f)]
    public void loops_repeat_and_count_steps(LoopType type, int loops, float at1_25, float final)
    {
        var x = 0f;
        int steps = 0, completes = 0;
        Tw.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        // 75 frames are 1.25 s, a quarter into the second loop: Restart gives 2.5, Yoyo comes back
        // to 7.5, and Incremental adds to the first loop's end for 12.5.
        Engine.RunFrames(75);
        Assert.Equal(at1_25, x, 4);
        Assert.Equal(1, steps);

        // Runs past the last loop on purpose, so extra steps or a second completion would show up
        // in the counts.
        Engine.RunFrames(60 * loops);
        Assert.Equal(final, x);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void endless_loops_run_until_killed()
    {
        var x = 0f;
        int steps = 0, completes = 0, kills = 0;
        var t = Tw.To(() => x, v => x = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++).OnKill(() => kills++);

        // 600 frames are 10 s, which holds 20 loops of 0.5 s.
        Engine.RunFrames(600);
        Assert.Equal(20, steps);
        Assert.True(t.IsPlaying);

        t.Kill();
        var frozen = x;
        Engine.RunFrames(10);
        Assert.Equal(frozen, x);
        Assert.False(t.IsActive);
        // A plain Kill fires OnKill but not OnComplete.
        Assert.Equal((0, 1), (completes, kills));
        Assert.Equal(0, Tw.ActiveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void killing_by_target_stops_its_tweens_and_those_of_its_graphics(bool complete)
    {
        var go = new GameObject("card");
        var box = go.AddComponent<Box>();
        var other = new GameObject("other");
        var completes = 0;
        // Three tweens belong to the card: move, scale and the fade on its Box, which counts
        // through the object the component sits on. Only the move has a completion callback, hence
        // the single completion expected below.
        go.TweenLocalMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completes++);
        go.TweenScale(2f, 1f);
        box.TweenFade(0f, 1f);
        var unrelated = other.TweenRotate(90f, 1f);
        Engine.RunFrames(6);
        Assert.True(Tw.IsTweening(go));

        Assert.Equal(3, Tw.Kill(go, complete));

        Assert.False(Tw.IsTweening(go));
        Assert.Equal(complete ? 1 : 0, completes);
        // With complete set, the kill itself must write the end values, since no frame is stepped
        // before these checks; otherwise the tweens stop where 0.1 s left them.
        Assert.Equal(complete, go.LocalPosition.X == 10f);
        Assert.Equal(complete, box.Alpha == 0f);
        // 6 + 60 frames exceed the 1 s duration, so the tween on the other object must have
        // finished undisturbed.
        Engine.RunFrames(60);
        Assert.Equal(90f, other.LocalRotation);
        Assert.False(unrelated.IsActive);
    }

    [Fact]
    public void a_destroyed_target_kills_its_tweens_without_completing()
    {
        var go = new GameObject("piece");
        var box = go.AddComponent<Box>();
        var holder = new GameObject("holder");
        var counter = holder.AddComponent<Box>();
        var completes = 0;
        var move = go.TweenMoveX(100f, 1f).OnComplete(() => completes++);
        var n = 0f;
        // Bound to a component rather than an object: only the counter is destroyed, and its
        // holder stays alive.
        var bound = Tw.To(() => n, v => n = v, 1f, 1f).SetTarget(counter).OnComplete(() => completes++);
        Engine.RunFrames(10);

        GameObject.Destroy(go);
        Component.Destroy(counter);
        Engine.RunFrames(2);

        Assert.False(move.IsActive);
        Assert.False(bound.IsActive);
        Assert.Equal(0, completes);
        Assert.True(box.IsDestroyed);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void game_time_tweens_follow_the_time_scale_and_real_time_ones_ignore_it(float scale)
    {
        // The scale is set before the tweens are made and stays fixed. 30 frames are 0.5 s of real
        // time and 0.5 * scale of game time, so at scale 0.5 the game call is due exactly at its
        // 0.25 s limit, and at 0 it never comes.
        Engine.Time.TimeScale = scale;
        float game = 0, real = 0;
        bool gameCall = false, realCall = false;
        Tw.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        Tw.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetRealTime();
        Tw.DelayedCall(0.25f, () => gameCall = true);
        Tw.DelayedCall(0.25f, () => realCall = true, realTime: true);

        Engine.RunFrames(30);

        Assert.Equal(0.5f * scale, game, 4);
        Assert.Equal(0.5f, real, 4);
        Assert.Equal(scale >= 0.5f, gameCall);
        Assert.True(realCall);
    }

    [Fact]
    public void callbacks_may_create_and_kill_tweens_during_the_update()
    {
        float x = 0, y = 0, z = 0;
        Tween? created = null;
        // Lasts 10 s, so within this test only the kill from the other tween's callback can end
        // it.
        var victim = Tw.To(() => z, v => z = v, 1f, 10f);
        Tw.To(() => x, v => x = v, 1f, 0.5f).OnComplete(() =>
        {
            created = Tw.To(() => y, v => y = v, 10f, 1f).SetEase(Ease.Linear);
            victim.Kill();
        });
        // The setter discards its value, so this tween does not fight over x with the one above.
        var selfKilling = Tw.To(() => x, _ => { }, 1f, 1f);
        selfKilling.OnUpdate(() => selfKilling.Kill());

        // The 0.5 s tween completes on the 30th frame, so its callback adds one tween and kills
        // another while that frame's update is under way.
        Engine.RunFrames(30);
        Assert.NotNull(created);
        Assert.Equal(0f, y);            // starts on the next update
        Assert.False(victim.IsActive);
        Assert.False(selfKilling.IsActive);

        Engine.Step();
        Assert.Equal(10f / 60f, y, 4);
    }

    [Fact]
    public void a_throwing_callback_is_logged_and_kills_only_its_tween()
    {
        var errors = 0;
        void OnLog(LogLevel level, string _) { if (level == LogLevel.Error) errors++; }
        // Log.Written is static, so the handler must come off again in the finally block, or it
        // would stay subscribed during later tests.
        Log.Written += OnLog;
        try
        {
            float a = 0, b = 0;
            var completes = 0;
            var bad = Tw.To(() => a, v => a = v, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"))
                .OnComplete(() => completes++);
            var good = Tw.To(() => b, v => b = v, 1f, 1f).OnComplete(() => completes++);

            Engine.RunFrames(60);

            // A single error over 60 frames shows that the tween was killed at its first throw;
            // had it lived, OnUpdate would have thrown again on each later frame.
            Assert.Equal(1, errors);
            Assert.False(bad.IsActive);
            Assert.Equal(1f, b);
            Assert.Equal(1, completes);
            Assert.False(good.IsActive);
        }
        finally
        {
            Log.Written -= OnLog;
        }
    }

    /// <summary>
    /// The value before rounding is 3 * frames / 60. The 54-frame row tells rounding from
    /// truncation: 2.7 must give 3, not 2.
    /// </summary>
    [Theory]
    [InlineData(6, 0)]      // 0.3
    [InlineData(30, 2)]     // 1.5 rounds away from zero
    [InlineData(42, 2)]     // 2.1
    [InlineData(54, 3)]     // 2.7
    [InlineData(60, 3)]
    public void int_tweens_round(int frames, int expected)
    {
        var n = 0;
        Tw.To(() => n, v => n = v, 3, 1f).SetEase(Ease.Linear);
        Engine.RunFrames(frames);
        Assert.Equal(expected, n);
    }

    [Fact]
    public void number_tweens_of_every_kind_end_exactly()
    {
        var v2 = Vector2.Zero;
        var v3 = Vector3.One;
        var color = Color.White;
        var virt = -1f;
        // OutBack and InOutElastic swing outside the range on the way, yet the exact comparisons
        // at the end allow no remainder in any component.
        Tw.To(() => v2, v => v2 = v, new Vector2(3, -4), 1f).SetEase(Ease.OutBack);
        Tw.To(() => v3, v => v3 = v, new Vector3(0.3f, 7, 2), 1f).SetEase(Ease.InOutElastic);
        Tw.To(() => color, v => color = v, new Color(0.2f, 0.4f, 0.6f, 0.8f), 1f);
        // Has no getter: both ends are given and each value goes straight to the callback, so
        // halfway it reads 10 + 10 * 0.5 = 15.
        Tw.Virtual(10f, 20f, 1f, v => virt = v).SetEase(Ease.Linear);

        Engine.RunFrames(30);
        Assert.Equal(15f, virt, 4);
        Engine.RunFrames(30);

        Assert.Equal(new Vector2(3, -4), v2);
        Assert.Equal(new Vector3(0.3f, 7, 2), v3);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), color);
        Assert.Equal(20f, virt);
    }

    [Fact]
    public void relative_and_from_tweens_take_their_values_at_start()
    {
        var go = new GameObject("g") { LocalPosition = new Vector3(2, 0, 0) };
        // Relative adds 5 to the position found at start, 2 + 5 = 7. From swaps the ends, so the
        // scale runs from 3 down to the current 1, and one linear frame gives 3 - 2/60.
        go.TweenLocalMoveX(5f, 1f).SetRelative();
        go.TweenScale(3f, 1f).From().SetEase(Ease.Linear);

        Engine.Step();
        Assert.Equal(3f - 2f / 60f, go.LocalScale.X, 4);
        Engine.RunFrames(59);

        Assert.Equal(7f, go.LocalPosition.X);
        Assert.Equal(Vector3.One, go.LocalScale);
    }

    [Fact]
    public void world_move_lands_on_the_world_point_under_an_offset_parent()
    {
        var parent = new GameObject("parent") { LocalPosition = new Vector3(100, 50, 0), LocalScale = new Vector3(2) };
        var child = new GameObject("child", parent);
        // The world point has to be converted through the parent's offset and scale: the child's
        // local position ends at ((10 - 100) / 2, (20 - 50) / 2) = (-45, -15).
        child.TweenMove(new Vector3(10, 20, 0), 0.5f);
        Engine.RunFrames(30);

        Assert.Equal(10f, child.Position.X, 3);
        Assert.Equal(20f, child.Position.Y, 3);
    }

    [Fact]
    public void controls_pause_play_goto_complete_and_restart()
    {
        var x = 0f;
        var completes = 0;
        var t = Tw.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);
        Engine.RunFrames(15);
        t.Pause();
        Engine.RunFrames(15);
        Assert.Equal(2.5f, x, 4);
        Assert.False(t.IsPlaying);

        t.Play();
        // Goto, Complete and Restart apply their value at once; the checks after them run without
        // a step. Here 0.5 s of a 1 s tween gives both x = 5 and a percentage of 0.5.
        t.Goto(0.5f);
        Assert.Equal(5f, x, 4);
        Assert.Equal(0.5f, t.ElapsedPercentage, 4);

        t.Complete();
        Assert.Equal((10f, 1), (x, completes));
        Assert.True(t.IsComplete && t.IsActive); // kept alive by SetAutoKill(false)

        t.Restart();
        Assert.Equal(0f, x);
        // Restart must rearm OnComplete as well, so a full second pass brings the count to 2.
        Engine.RunFrames(60);
        Assert.Equal((10f, 2), (x, completes));

        t.Kill();
        Assert.False(t.IsActive);
    }

    [Fact]
    public void punch_and_shake_move_then_settle_on_the_starting_values()
    {
        var go = new GameObject("g") { LocalPosition = new Vector3(4, 5, 0) };
        go.TweenPunchScale(new Vector3(0.5f), 0.5f, vibrato: 6, elasticity: 0.5f);
        go.TweenShakePosition(0.5f, strength: 8f);
        // Seeded with the resting values, so the extremes record only real movement. 30 frames
        // cover the full 0.5 s of both tweens, which is why the values must be back at the start
        // after the loop.
        float maxScale = 1, minScale = 1, maxShake = 0;
        for (var i = 0; i < 30; i++)
        {
            Engine.Step();
            maxScale = MathF.Max(maxScale, go.LocalScale.X);
            minScale = MathF.Min(minScale, go.LocalScale.X);
            maxShake = MathF.Max(maxShake, Vector3.Distance(go.LocalPosition, new Vector3(4, 5, 0)));
        }

        Assert.InRange(maxScale, 1.3f, 1.5f);
        Assert.InRange(minScale, 0.75f, 0.99f);  // back swings go past the start, by half (elasticity)
        Assert.InRange(maxShake, 1f, 8f);
        Assert.Equal(Vector3.One, go.LocalScale);
        Assert.Equal(new Vector3(4, 5, 0), go.LocalPosition);
    }

    [Fact]
    public void flashing_fade_blinks_back_towards_the_start_and_ends_on_the_end_value()
    {
        var go = new GameObject("g");
        var group = go.AddComponent<CanvasGroup>();
        var completes = 0;
        // 9 half-cycles: turns back towards alpha 1 at the 2nd, 4th, 6th and 8th; odd count ends on 0.
        group.TweenFade(0f, 1f).SetEase(Ease.InFlash, 9, 0.5f).OnComplete(() => completes++);
        // In squared time the last of 9 swings lasts 1 - sqrt(8/9), about 0.057 s. That is some 3
        // frames at 60 per second but about 14 at 240, enough to find its peak.
        const float dt = 1f / 240f;
        var samples = new List<float> { group.Alpha };
        for (var i = 0; i < 240; i++)
        {
            Engine.Step(dt);
            samples.Add(group.Alpha);
        }

        var peaks = new List<float>();
        // Skips both ends, which lack a neighbour. The strict test on the left and the loose one
        // on the right count a flat top of equal samples once.
        for (var i = 1; i < samples.Count - 1; i++)
            if (samples[i] > samples[i - 1] && samples[i] >= samples[i + 1]) peaks.Add(samples[i]);
        Assert.Equal(1f, samples[0]);
        Assert.Equal(4, peaks.Count);
        for (var i = 1; i < peaks.Count; i++) Assert.True(peaks[i] < peaks[i - 1], "blinks drift towards the end value");
        // Period 0.5 lets the blinks drift about half of the way to the end value, so the last one
        // still shows clearly.
        Assert.True(peaks[^1] > 0.4f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void running_tweens_do_not_allocate_per_frame()
    {
        var go = new GameObject("g");
        var x = 0f;
        go.TweenLocalMove(new Vector3(5, 5, 0), 10f).SetLoops(-1, LoopType.Yoyo);
        Tw.To(() => x, v => x = v, 1f, 10f).SetEase(Ease.InOutFlash, 20, 0.2f).OnUpdate(() => { });
        Tw.Sequence().Append(go.TweenScale(2f, 3f)).AppendInterval(1f).Join(go.TweenRotate(30f, 2f)).SetLoops(-1, LoopType.Yoyo);
        // Capacity is reserved and one frame stepped before measuring, so growth and first-frame
        // work stay out of the count.
        Engine.Tweens.SetCapacity(500, 100);
        Engine.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            // Advances time and updates the tweens directly instead of calling Step, so only these
            // two calls are measured and the rest of the frame is left out.
            Engine.Time.Advance(Frame);
            Engine.Tweens.Update(Engine.Time);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The sequence counts as one. None may end during the run: 301 frames are about 5 s, the
        // flash tween lasts 10 s and the other two loop without end.
        Assert.Equal(3, Engine.Tweens.ActiveCount);
    }
}
