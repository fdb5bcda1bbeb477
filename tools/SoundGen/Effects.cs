/*
 * Builds short sound effects as float buffers at 44.1 kHz from synthesized tones and filtered
 * noise. All hands them out one by one as name and samples, rendering each only when the caller
 * asks for the next. A typical effect starts from a silent buffer that fixes the total length,
 * adds layers with Mix, and ends with Edges, which fades that same array and returns it. Time
 * inside a layer's pitch or cutoff function counts from the layer's own start, not the effect's.
 * Seeds are fixed, so repeated runs draw the same noise.
 */
using static SoundGen.Synth;

namespace SoundGen;

internal static class Effects
{
    public const int Sr = 44100;

    /// <summary>
    /// Program turns these names into file names, so they must be unique and valid as such; a
    /// duplicate would overwrite the earlier sound.
    /// </summary>
    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("tap", Tap());
        yield return ("button_click", Click());
        yield return ("match", MatchChime());
        yield return ("rocket_launch", RocketLaunch());
        yield return ("explosion_1", Poof(11, 0.34, 2600, 220, 0));
        // The last argument is the delay of a second burst: 0.085 adds one 85 ms in, while 0 in
        // the call above leaves it out.
        yield return ("explosion_2", Poof(23, 0.40, 1500, 300, 0.085));
        yield return ("level_up", LevelUp());
        yield return ("time_alert", TimeAlert());
        yield return ("praise_1", Praise(1));
        yield return ("praise_2", Praise(2));
        yield return ("praise_3", Praise(3));
        int[] starNotes = [84, 86, 88, 91, 93]; // C D E G A: major pentatonic, each a step up
        for (int i = 0; i < starNotes.Length; i++)
        {
            yield return ($"star_{i + 1}", Star(starNotes[i], (uint)(100 + i)));
        }

        yield return ("booster", Booster());
        yield return ("popup_open", Swoosh(up: true));
        yield return ("popup_close", Swoosh(up: false));
        yield return ("shuffle", Riffle());
        yield return ("game_over", GameOver());
        yield return ("bonus", Bonus());
    }

    private static float[] Tap()
    {
        var o = Silence(Sr, 0.06);
        // The pitch starts at 1000 Hz and falls towards 520 Hz; after 12 ms it is near 697 Hz.
        Mix(o, Tone(Sr, 0.06, t => 520 + 480 * Math.Exp(-t / 0.012), Wave.Sine, new Env(0.002, 0.018, 0.012)), 0, Sr);
        Mix(o, Noise(Sr, 0.02, 7, _ => 3000, 0.9, FilterMode.Band, new Env(0.001, 0.004, 0.006)), 0, Sr, 0.25);
        return Edges(o, Sr);
    }

    private static float[] Click()
    {
        var o = Silence(Sr, 0.04);
        Mix(o, Tone(Sr, 0.04, t => 1200 - 300 * t / 0.04, Wave.Triangle, new Env(0.001, 0.010, 0.010)), 0, Sr);
        Mix(o, Noise(Sr, 0.012, 5, _ => 4500, 1.2, FilterMode.Band, new Env(0.0005, 0.003, 0.004)), 0, Sr, 0.3);
        // A 1.5 ms fade covers 66 samples at each end. The default 3 ms would take 132 and soften
        // the click's 1 ms attack much more.
        return Edges(o, Sr, 1.5);
    }

    /// <summary>
    /// Returns the bare layer with no edge fade, because callers place it in a larger buffer and
    /// fade the whole mix. The upper partial decays in 0.3 of the given time, so a note begins
    /// bright and then mellows.
    /// </summary>
    private static float[] Chime(double note, double dur, double decay)
    {
        var f = Midi(note);
        var o = Tone(Sr, dur, f, Wave.Bell, new Env(0.003, decay, 0.04));
        // Slightly detuned upper partial gives the glassy shimmer.
        Mix(o, Tone(Sr, dur, f * 4.01, Wave.Sine, new Env(0.002, decay * 0.3, 0.03)), 0, Sr, 0.12);
        return o;
    }

    private static float[] MatchChime()
    {
        var o = Silence(Sr, 0.25);
        Mix(o, Chime(84, 0.18, 0.06), 0, Sr, 0.8);   // C6
        // Starting at 0.07 s with 0.18 s to run, this note ends right at the 0.25 s buffer end; a
        // later start would make Mix cut its release short.
        Mix(o, Chime(91, 0.18, 0.07), 0.07, Sr, 0.9); // G6
        return Edges(o, Sr);
    }

    private static float[] RocketLaunch()
    {
        const double d = 0.5;
        var o = Silence(Sr, d);
        // The cutoff climbs by equal ratios from 400 Hz to 400 * 8 = 3200 Hz. A decay of 0
        // switches decay off, so the level holds between attack and release.
        Mix(o, Noise(Sr, d, 31, t => 400 * Math.Pow(8, t / d), 1.4, FilterMode.Band, new Env(0.12, 0, 0.18)), 0, Sr, 1.0);
        Mix(o, Tone(Sr, d, t => 220 * Math.Pow(4, t / d), Wave.Triangle, new Env(0.08, 0, 0.2), 0.02), 0, Sr, 0.35);
        return Edges(o, Sr);
    }

    // Cartoon poof: low-passed noise whose cutoff falls, over a soft low thump.
    private static float[] Poof(uint seed, double d, double startCut, double endCut, double secondAt)
    {
        var o = Silence(Sr, d);
        // With startCut 2600 and endCut 220 the cutoff is about 1096 Hz after 70 ms; endCut is
        // approached but not reached.
        Mix(o, Noise(Sr, d, seed, t => endCut + (startCut - endCut) * Math.Exp(-t / 0.07), 0.8, FilterMode.Low, new Env(0.004, 0.09, 0.12)), 0, Sr, 1.0);
        Mix(o, Tone(Sr, 0.2, t => 50 + 90 * Math.Exp(-t / 0.04), Wave.Sine, new Env(0.003, 0.06, 0.06)), 0, Sr, 0.6);
        if (secondAt > 0)
        {
            // Shortened by its own delay, the second burst ends with the buffer and keeps its full
            // release. seed + 1 gives it different noise from the first.
            Mix(o, Noise(Sr, d - secondAt, seed + 1, t => 700 * Math.Exp(-t / 0.12) + 250, 1.1, FilterMode.Band, new Env(0.01, 0.08, 0.1)), secondAt, Sr, 0.9);
        }

        return Edges(o, Sr);
    }

    private static float[] LevelUp()
    {
        var o = Silence(Sr, 0.8);
        int[] notes = [72, 76, 79, 84, 88]; // C E G C E
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            // The last note fills what is left: i = 4 starts at 0.36 s and lasts 0.44 s. Nine
            // notes are the limit, since a tenth would get a negative length.
            double len = last ? 0.8 - i * 0.09 : 0.22;
            Mix(o, Tone(Sr, len, Midi(notes[i]), Wave.Triangle, new Env(0.004, last ? 0.25 : 0.09, last ? 0.2 : 0.05), last ? 0.006 : 0), i * 0.09, Sr, 0.7);
            Mix(o, Chime(notes[i] + 12, len, last ? 0.15 : 0.05), i * 0.09, Sr, 0.25);
        }

        return Edges(o, Sr);
    }

    private static float[] TimeAlert()
    {
        var o = Silence(Sr, 0.5);
        // The second beep ends at 0.35 s, and the rest of the buffer stays silent.
        foreach (double at in new[] { 0.0, 0.22 })
        {
            Mix(o, Tone(Sr, 0.13, 988, Wave.SoftSquare, new Env(0.005, 0.12, 0.04)), at, Sr, 0.6);
            Mix(o, Tone(Sr, 0.13, 1976, Wave.Sine, new Env(0.003, 0.05, 0.04)), at, Sr, 0.15);
        }

        return Edges(o, Sr);
    }

    // Each level adds notes, a held chord and more sparkle.
    private static float[] Praise(int level)
    {
        // Level must be 1, 2 or 3. The default arm accepts other values, but the lookup in runs
        // below throws for them.
        double total = level switch { 1 => 0.55, 2 => 0.85, _ => 1.2 };
        var o = Silence(Sr, total);
        int[][] runs =
        [
            [79, 84, 88],
            [76, 79, 84, 88],
            [72, 76, 79, 84, 88, 91],
        ];
        var run = runs[level - 1];
        double step = level == 3 ? 0.075 : 0.085;
        for (int i = 0; i < run.Length; i++)
        {
            Mix(o, Tone(Sr, 0.2, Midi(run[i]), Wave.SoftSquare, new Env(0.004, 0.08, 0.05)), i * step, Sr, 0.4);
            Mix(o, Chime(run[i] + 12, 0.18, 0.05), i * step, Sr, 0.2);
        }

        // The chord enters one step after the last run note and lasts to the buffer end. At level
        // 1 that is 3 * 0.085 = 0.255 s, leaving 0.295 s, so a longer run shortens the chord
        // unless total grows too.
        double chordAt = run.Length * step;
        double chordLen = total - chordAt;
        // The chord stands on the run's top note, an octave down: at level 1, 88 becomes 76 and
        // the chord is 76 and 80.
        int root = run[^1] - 12;
        int[] chord = level == 1 ? [root, root + 4] : level == 2 ? [root, root + 4, root + 7] : [root - 12, root, root + 4, root + 7, root + 12];
        foreach (var n in chord)
        {
            Mix(o, Tone(Sr, chordLen, Midi(n), Wave.Triangle, new Env(0.01, chordLen * 0.6, chordLen * 0.5), 0.005), chordAt, Sr, 0.35);
        }

        if (level >= 2)
        {
            var rng = new Rng((uint)(200 + level));
            int sparkles = level * 4;
            for (int i = 0; i < sparkles; i++)
            {
                // Starts fall in the first 60% of the chord, so each sparkle ends inside the
                // buffer. Time is drawn before pitch, and swapping the two draws would change the
                // sound.
                double at = chordAt + rng.Next() * chordLen * 0.6;
                double len = 0.12;
                Mix(o, Tone(Sr, len, Midi(96 + rng.Int(12)), Wave.Sine, new Env(0.002, 0.03, 0.05)), at, Sr, 0.12);
            }
        }

        return Edges(o, Sr);
    }

    private static float[] Star(int note, uint seed)
    {
        const double d = 0.35;
        var o = Silence(Sr, d);
        Mix(o, Chime(note, d, 0.1), 0, Sr, 0.8);
        Mix(o, Chime(note + 12, 0.25, 0.05), 0.02, Sr, 0.25);
        Mix(o, Noise(Sr, 0.2, seed, _ => 9000, 2, FilterMode.Band, new Env(0.005, 0.05, 0.08)), 0, Sr, 0.15);
        return Edges(o, Sr);
    }

    private static float[] Booster()
    {
        const double d = 0.4;
        var o = Silence(Sr, d);
        var rng = new Rng(77);
        for (int i = 0; i < 18; i++)
        {
            // Jitter of up to 10 ms is less than the 17 ms spacing, so the notes stay in order.
            double at = i * 0.017 + rng.Next() * 0.01;
            double f = Midi(84 + i * 0.9 + rng.Next() * 2);
            // Notes starting after 0.25 s are shortened to end with the buffer, so their release
            // completes instead of being clipped.
            double len = Math.Min(0.15, d - at);
            Mix(o, Tone(Sr, len, f, Wave.Sine, new Env(0.004, 0.04, 0.06)), at, Sr, 0.25);
        }

        Mix(o, Noise(Sr, d, 78, t => 4000 + 6000 * t / d, 3, FilterMode.Band, new Env(0.08, 0, 0.15)), 0, Sr, 0.25);
        Mix(o, Tone(Sr, d, t => Midi(72) * (1 + t), Wave.Triangle, new Env(0.05, 0, 0.2), 0.01), 0, Sr, 0.2);
        return Edges(o, Sr);
    }

    private static float[] Swoosh(bool up)
    {
        const double d = 0.15;
        // Both directions run between 600 and 3600 Hz by equal ratios, so closing mirrors opening.
        // The tone below follows the same curve at a third of the frequency.
        Func<double, double> sweep = up
            ? t => 600 * Math.Pow(6, t / d)
            : t => 3600 * Math.Pow(1 / 6.0, t / d);
        var o = Noise(Sr, d, up ? 41u : 42u, sweep, 2.2, FilterMode.Band, new Env(0.03, 0, 0.07));
        Mix(o, Tone(Sr, d, t => sweep(t) / 3, Wave.Sine, new Env(0.02, 0, 0.07)), 0, Sr, 0.3);
        return Edges(o, Sr);
    }

    private static float[] Riffle()
    {
        const double d = 0.4;
        var o = Silence(Sr, d);
        var rng = new Rng(55);
        double at = 0.005;
        int k = 0;
        // Stopping 30 ms before the end leaves room for a whole 25 ms flick. Each gap is at least
        // 18 ms, so the loop must end.
        while (at < d - 0.03)
        {
            // Cards flick faster in the middle of the riffle.
            double gap = 0.018 + 0.012 * Math.Abs(Math.Cos(Math.PI * at / d)) + rng.Next() * 0.006;
            double cut = 2500 + rng.Next() * 2500;
            // The three draws per card come in the order gap, cutoff, gain; reordering them
            // changes the output.
            Mix(o, Noise(Sr, 0.025, (uint)(60 + k), _ => cut, 1.5, FilterMode.Band, new Env(0.001, 0.006, 0.01)), at, Sr, 0.6 + 0.4 * rng.Next());
            at += gap;
            k++;
        }

        return Edges(o, Sr);
    }

    private static float[] GameOver()
    {
        const double d = 1.2;
        var o = Silence(Sr, d);
        (int Note, double At, double Len)[] phrase = [(67, 0, 0.26), (66, 0.25, 0.26), (65, 0.5, 0.26), (64, 0.75, 0.45)];
        foreach (var (n, at, len) in phrase)
        {
            // The closing note is recognised by its pitch, so a changed phrase needs 64 at its end
            // and nowhere else. It sags by 3% per second, about 1.35% over 0.45 s.
            bool last = n == 64;
            Mix(o, Tone(Sr, len, t => Midi(n) * (last ? 1 - 0.03 * t : 1), Wave.Triangle, new Env(0.01, last ? 0.4 : 0.3, last ? 0.2 : 0.06), last ? 0.012 : 0.004), at, Sr, 0.7);
            Mix(o, Tone(Sr, len, Midi(n - 12), Wave.Sine, new Env(0.01, 0.3, 0.08)), at, Sr, 0.35);
        }

        return Edges(o, Sr);
    }

    private static float[] Bonus()
    {
        const double d = 0.3;
        var o = Silence(Sr, d);
        Mix(o, Tone(Sr, 0.07, Midi(83), Wave.SoftSquare, new Env(0.002, 0.1, 0.015)), 0, Sr, 0.45);
        // Enters 5 ms before the first note ends, which covers the joint between them.
        Mix(o, Tone(Sr, d - 0.065, Midi(88), Wave.SoftSquare, new Env(0.002, 0.08, 0.08)), 0.065, Sr, 0.45);
        Mix(o, Chime(100, d - 0.065, 0.05), 0.065, Sr, 0.2);
        return Edges(o, Sr);
    }
}
