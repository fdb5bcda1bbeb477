/*
 * Renders looping background music from compact song descriptions. Render lays the form out as a
 * list of bars, has Compose write one melody per section, then mixes melody, bass, chords and
 * drums bar by bar into one buffer. Layers go in through MixWrap, so a tail that passes the last
 * bar sounds at the start of the loop. Harmony and melody are held as scale degrees and become
 * MIDI notes only in Pitch. Render keeps its buffers and generators in locals and only reads the
 * shared tables, so songs can be rendered at the same time.
 */
using static SoundGen.Synth;

namespace SoundGen;

/// <summary>
/// BeatsPerBar has to be 3 or 4, because the rhythm tables fill bars of 6 or 8 eighth steps. Each
/// letter in Form needs an entry in Sections, or the lookup in Render throws. BarsPerSection must
/// be at least 1, or 2 if there is a section C, which gets half.
/// </summary>
internal sealed record Song(
    string Name,
    int Root,            // MIDI note of the key's tonic, melody octave
    int Bpm,
    int BeatsPerBar,
    Wave Lead,
    uint Seed,
    (char Name, int[] Chords)[] Sections, // scale degrees 0..6, one chord per bar, repeated to fill
    string Form,         // section letters in play order
    int BarsPerSection,
    bool BusyBass,
    bool SixteenthHats);

internal static class Music
{
    public const int Sr = 22050;

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    public static readonly Song[] Songs =
    [
        new("music_1", 72, 120, 4, Wave.Bell, 1001,
            [('A', [0, 4, 5, 3]), ('B', [5, 3, 0, 4])], "ABA", 8, BusyBass: false, SixteenthHats: false),
        new("music_2", 77, 138, 3, Wave.Sine, 2002,
            [('A', [0, 3, 4, 0]), ('B', [5, 1, 4, 0])], "AABA", 8, BusyBass: false, SixteenthHats: false),
        new("music_3", 79, 132, 4, Wave.SoftSquare, 3003,
            [('A', [0, 2, 3, 4]), ('B', [3, 4, 2, 5]), ('C', [1, 4, 1, 4])], "ABCA", 8, BusyBass: true, SixteenthHats: true),
    ];

    private static int Pitch(int root, int degree)
    {
        // Floor, unlike integer division, rounds down for negative degrees and keeps the table
        // index in 0..6. Degree 9 gives octave 1 and index 2, so root + 16; degree -1 gives octave
        // -1 and index 6, so root - 1.
        int oct = (int)Math.Floor(degree / 7.0);
        return root + 12 * oct + Major[degree - oct * 7];
    }

    public static float[] Render(Song s)
    {
        double beat = 60.0 / s.Bpm;
        double eighth = beat / 2;
        int stepsPerBar = s.BeatsPerBar * 2;
        var bars = new List<(char Section, int Chord, int BarInSection)>();
        foreach (char c in s.Form)
        {
            // The short bridge in music_3 is half length.
            int len = c == 'C' ? s.BarsPerSection / 2 : s.BarsPerSection;
            var prog = s.Sections.First(x => x.Name == c).Chords;
            for (int b = 0; b < len; b++)
            {
                // The progression restarts with each section and repeats to fill it: four chords
                // over eight bars play twice.
                bars.Add((c, prog[b % prog.Length], b));
            }
        }

        double barLen = beat * s.BeatsPerBar;
        // Whole samples per bar keep every bar, and so the loop point, on the grid.
        int barSamples = (int)Math.Round(barLen * Sr);
        // At 120 BPM in 4/4 a bar is 2 s or 44100 samples, and the form ABA has 24 bars, so the
        // buffer holds 48 s.
        var mix = new float[barSamples * bars.Count];

        var melodies = new Dictionary<char, List<(int Step, int Len, int Degree)>>();
        foreach (var (name, chords) in s.Sections)
        {
            // This must match the length rule used for the bar list above; otherwise some bars
            // would find no melody notes.
            int len = name == 'C' ? s.BarsPerSection / 2 : s.BarsPerSection;
            // Composing once per section makes a returning A play the same tune. The letter's
            // character code is added to the seed, so sections draw from different sequences.
            melodies[name] = Compose(new Rng(s.Seed + name), chords, len, stepsPerBar);
        }

        // One generator runs through the whole song, so a repeated section gets fresh drum noise.
        // Adding or removing a draw changes the seeds of the drum sounds after it.
        var drumRng = new Rng(s.Seed * 7 + 1);
        int barIndex = 0;
        foreach (var (section, chord, inSec) in bars)
        {
            int start = barIndex * barSamples;
            // Converts seconds within this bar to an index in the whole mix. Counting from the
            // bar's start keeps rounding errors from adding up across bars.
            int At(double sec) => start + (int)Math.Round(sec * Sr);

            // Melody notes of this bar.
            foreach (var (step, len, deg) in melodies[section].Where(m => m.Step / stepsPerBar == inSec))
            {
                // Steps count eighths from the start of the section. With 8 steps per bar, step 19
                // belongs to bar 2 and sits 3 eighths into it.
                double t = (step % stepsPerBar) * eighth;
                double dur = len * eighth;
                // The extra 0.12 s equals the release time, so the note starts to fade only when
                // its written length is over.
                var note = Tone(Sr, dur + 0.12, Midi(Pitch(s.Root, deg)), s.Lead, new Env(0.008, 0.25 + dur * 0.4, 0.12), s.Lead == Wave.Sine ? 0.004 : 0.002);
                MixWrap(mix, note, At(t), 0.32);
                if (s.Lead == Wave.Sine)
                {
                    // Music-box sparkle an octave up.
                    MixWrap(mix, Tone(Sr, 0.3, Midi(Pitch(s.Root, deg) + 12), Wave.Sine, new Env(0.003, 0.08, 0.1)), At(t), 0.07);
                }
            }

            // Bass.
            int bassRoot = Pitch(s.Root - 36, chord);
            // Four scale degrees up is the chord's fifth. A sum above 6 is fine, since Pitch
            // carries it into the next octave.
            int bassFifth = Pitch(s.Root - 36, chord + 4);
            if (s.BusyBass)
            {
                for (int e = 0; e < stepsPerBar; e++)
                {
                    // Gives root, octave, root, fifth, twice per 4/4 bar. The test for the fifth
                    // must come first, because steps 3 and 7 are odd as well.
                    int n = e % 4 == 3 ? bassFifth : e % 2 == 1 ? bassRoot + 12 : bassRoot;
                    MixWrap(mix, Tone(Sr, eighth * 0.9 + 0.03, Midi(n), Wave.Triangle, new Env(0.006, 0.2, 0.05)), At(e * eighth), 0.36);
                }
            }
            else
            {
                for (int b = 0; b < s.BeatsPerBar; b++)
                {
                    // Bass falls on beats 1 and 3 in 4/4, but only on beat 1 in 3/4, where the
                    // fifth is therefore not played.
                    bool strong = b == 0 || (s.BeatsPerBar == 4 && b == 2);
                    if (!strong)
                    {
                        continue;
                    }

                    int n = b == 0 ? bassRoot : bassFifth;
                    MixWrap(mix, Tone(Sr, beat * 1.8, Midi(n), Wave.Triangle, new Env(0.01, 0.5, 0.15)), At(b * beat), 0.42);
                }
            }

            // Chord plucks off the strong beats.
            int[] triad = [Pitch(s.Root - 12, chord), Pitch(s.Root - 12, chord + 2), Pitch(s.Root - 12, chord + 4)];
            // In 3/4 the plucks land on beats 2 and 3 (steps 2 and 4); in 4/4 they land on the odd
            // eighths, between the beats.
            var offs = s.BeatsPerBar == 3 ? new[] { 2, 4 } : Enumerable.Range(0, stepsPerBar).Where(e => e % 2 == 1).ToArray();
            foreach (int e in offs)
            {
                foreach (int n in triad)
                {
                    MixWrap(mix, Tone(Sr, eighth * 1.4, Midi(n), Wave.Triangle, new Env(0.004, 0.09, 0.06)), At(e * eighth), 0.07);
                }
            }

            // Drums: soft kick, noise hats, light clap; the first bar of each section gets a soft crash.
            for (int b = 0; b < s.BeatsPerBar; b++)
            {
                if (b == 0 || (s.BeatsPerBar == 4 && b == 2))
                {
                    MixWrap(mix, Tone(Sr, 0.16, t => 45 + 85 * Math.Exp(-t / 0.025), Wave.Sine, new Env(0.002, 0.05, 0.05)), At(b * beat), 0.55);
                }

                if (s.BeatsPerBar == 4 && (b == 1 || b == 3))
                {
                    // Adding 1 keeps the seed in 1..1000000. A seed of 0 would be replaced by a
                    // fixed constant in Rng.
                    MixWrap(mix, Noise(Sr, 0.12, (uint)(drumRng.Next() * 1e6) + 1, _ => 1800, 0.9, FilterMode.Band, new Env(0.002, 0.035, 0.05)), At(b * beat), 0.35);
                }
            }

            int hatSteps = s.SixteenthHats ? stepsPerBar * 2 : stepsPerBar;
            double hatDt = barLen / hatSteps;
            for (int h = 0; h < hatSteps; h++)
            {
                // Odd hat steps are the louder ones. In 3/4, beats 2 and 3 are also raised, to
                // 0.1, which leaves the downbeat the quietest.
                double g = h % 2 == 1 ? 0.12 : 0.07;
                if (s.BeatsPerBar == 3 && h % 2 == 0 && h > 0)
                {
                    g = 0.1;
                }

                MixWrap(mix, Noise(Sr, 0.05, (uint)(drumRng.Next() * 1e6) + 1, _ => 8000, 0.7, FilterMode.High, new Env(0.001, 0.012, 0.02)), At(h * hatDt), g);
            }

            if (inSec == 0)
            {
                MixWrap(mix, Noise(Sr, 0.8, (uint)(drumRng.Next() * 1e6) + 1, _ => 6000, 0.6, FilterMode.High, new Env(0.003, 0.25, 0.3)), start, 0.08);
            }

            barIndex++;
        }

        return mix;
    }

    /// <summary>
    /// Lengths are in eighths, and each row must add up to 8 here and to 6 in the table below. A
    /// longer row would push notes into the next bar.
    /// </summary>
    private static readonly int[][] Rhythms4 = [[2, 2, 2, 2], [3, 1, 2, 2], [2, 1, 1, 4], [1, 1, 2, 2, 2], [4, 2, 2], [2, 2, 4], [3, 3, 2]];
    private static readonly int[][] Rhythms3 = [[2, 2, 2], [3, 1, 2], [4, 2], [2, 1, 1, 2], [1, 1, 2, 2]];

    // Melody over a progression: chord tones on strong steps, stepwise motion between them;
    // second half repeats the first half's rhythm and resolves to the tonic.
    private static List<(int Step, int Len, int Degree)> Compose(Rng rng, int[] chords, int bars, int stepsPerBar)
    {
        var pool = stepsPerBar == 6 ? Rhythms3 : Rhythms4;
        int half = Math.Max(1, bars / 2);
        var rhythm = new int[bars][];
        for (int b = 0; b < bars; b++)
        {
            // Later bars share the array of the bar half a section earlier. The phrase ends below
            // replace whole entries instead of editing them, so the shared table rows stay intact.
            rhythm[b] = b < half ? pool[rng.Int(pool.Length)] : rhythm[b - half];
        }

        // Phrase ends hold a long note.
        rhythm[half - 1] = stepsPerBar == 6 ? [2, 4] : [2, 6];
        rhythm[bars - 1] = stepsPerBar == 6 ? [6] : [8];

        var notes = new List<(int, int, int)>();
        // The melody starts on the fifth of the scale, and deg then carries over from note to note
        // and across bars.
        int deg = 4;
        for (int b = 0; b < bars; b++)
        {
            int chord = chords[b % chords.Length];
            int step = 0;
            for (int i = 0; i < rhythm[b].Length; i++)
            {
                int len = rhythm[b][i];
                bool strong = step % 4 == 0 || (stepsPerBar == 6 && step == 0);
                if (b == bars - 1)
                {
                    // Rest on the root of the bar's chord; a V here leads back into the loop.
                    deg = chord + 7 * (int)Math.Round((deg - chord) / 7.0);
                }
                else if (strong)
                {
                    // The nudge up or down comes before the snap, so the tune can leave its
                    // current chord tone. From degree 4 over chord 0, a nudge to 5 snaps back to
                    // 4, while a nudge to 3 lands on 2.
                    deg = NearestChordTone(deg + (rng.Next() < 0.5 ? 1 : -1), chord);
                }
                else
                {
                    // Weak steps move one degree 70% of the time, split evenly between up and
                    // down, and two degrees otherwise.
                    int move = rng.Next() switch { < 0.35 => 1, < 0.7 => -1, < 0.85 => 2, _ => -2 };
                    deg += move;
                }

                // Keep the tune in a comfortable octave and a half.
                if (deg < 0) { deg += 2; }
                // Degree 12 folds to 9 and 13 to 10. The folded value is also where the next note
                // starts from.
                if (deg > 11) { deg -= 3; }
                notes.Add((b * stepsPerBar + step, len, deg));
                step += len;
            }
        }

        return notes;
    }

    private static int NearestChordTone(int deg, int chord)
    {
        int best = deg, bestDist = int.MaxValue;
        // Seven neighbouring degrees cover a whole octave, so a chord tone is always found. Going
        // upwards with a strict comparison lets the lower one win a tie.
        for (int d = deg - 3; d <= deg + 3; d++)
        {
            // Adding 7 before the second remainder makes negative differences usable: -1 becomes
            // 6.
            int m = ((d - chord) % 7 + 7) % 7;
            if ((m == 0 || m == 2 || m == 4) && Math.Abs(d - deg) < bestDist)
            {
                best = d;
                bestDist = Math.Abs(d - deg);
            }
        }

        return best;
    }
}
