/*
 * Builds the loop from a fixed chord table and one seeded generator. Render passes a single
 * looping mixer through four layers, which sum into it, and then scales the result. Pad and bass
 * follow Progression alone; arpeggio and melody also draw from the shared generator, so adding,
 * removing or reordering a draw changes whatever is drawn later. Compose writes the melody as
 * notes in beats, phrase by phrase, handing the last pitch of one phrase to the next, and
 * AddMelody turns them into sound.
 */
namespace Kelp.SoundGen;

/// <summary>
/// The background loop: 24 bars at 100 bpm in F major. Three sections (A, B, A') with their own
/// chords, a sparser middle and a melody that only half repeats, so it does not wear thin over a
/// long session. Everything is rendered cyclically: tails of the last bar ring on into the first.
/// </summary>
public static class Music
{
    public const int SampleRate = 22050;
    public const double Bpm = 100;
    public const int BeatsPerBar = 4;
    public const int Bars = 24;
    public const double Beat = 60.0 / Bpm;
    /// <summary>
    /// 57.6 seconds, which is exactly 1,270,080 samples at this rate, so the wrap point falls on a
    /// whole sample.
    /// </summary>
    public const double Seconds = Bars * BeatsPerBar * Beat;

    /// <summary>
    /// The range spans 17 semitones, so it holds at least one note of every pitch class and Nearest
    /// finds a candidate for any chord.
    /// </summary>
    private const int MelodyLow = 65;
    private const int MelodyHigh = 81;

    /// <summary>
    /// Pitch classes counted from C (0), not from F; 10 is B flat.
    /// </summary>
    private static readonly int[] Scale = [0, 2, 4, 5, 7, 9, 10];

    private static readonly Chord F = new(5, [5, 9, 0]);
    private static readonly Chord Dm = new(2, [2, 5, 9]);
    private static readonly Chord Bb = new(10, [10, 2, 5]);
    private static readonly Chord Bbmaj7 = new(10, [10, 2, 5, 9]);
    private static readonly Chord C = new(0, [0, 4, 7]);
    private static readonly Chord Am = new(9, [9, 0, 4]);
    private static readonly Chord Gm7 = new(7, [7, 10, 2, 5]);

    /// <summary>
    /// Indexed by bar, so it needs an entry for each of the Bars.
    /// </summary>
    private static readonly Chord[] Progression =
    [
        F, Dm, Bbmaj7, C, F, Am, Bb, C,
        Dm, Bb, F, C, Gm7, Am, Bbmaj7, C,
        F, Dm, Bbmaj7, C, Am, Dm, Gm7, C,
    ];

    // Bar rhythms as (beat in bar, length in beats).
    private static readonly (double At, double Beats)[][] Openers =
    [
        [(0, 1), (1, 1), (2, 2)],
        [(0, 1.5), (1.5, 0.5), (2, 2)],
        [(0, 0.5), (0.5, 0.5), (1, 1), (2, 2)],
        [(0, 1.5), (1.5, 1), (2.5, 1.5)],
    ];

    private static readonly (double At, double Beats)[][] Middles =
    [
        [(0, 1), (1, 1), (2, 1), (3, 1)],
        [(1, 1), (2, 2)],
        [(0, 2), (2, 2)],
        [(0, 1.5), (1.5, 1), (2.5, 1.5)],
    ];

    /// <summary>
    /// Compose takes the first entry by index for the middle phrases: a three-beat note, then a
    /// beat of rest.
    /// </summary>
    private static readonly (double At, double Beats)[][] Endings =
    [
        [(0, 3)],
        [(0, 2), (2, 2)],
    ];

    private static readonly (double At, double Beats)[][] Sparse =
    [
        [(1, 1), (2, 2)],
        [(0, 3)],
        [(2, 1), (3, 1)],
        [(0, 2), (2, 2)],
    ];

    public static float[] Render()
    {
        // The arpeggio draws first, so changing its number of notes also changes the composed
        // melody. Compose finishes before AddMelody makes its own draws.
        var rng = new Rng(0x6B656C70);
        var mix = new Mixer(SampleRate, Seconds, loop: true);
        AddPad(mix);
        AddBass(mix);
        AddArpeggio(mix, rng);
        AddMelody(mix, Compose(rng), rng);
        return mix.Normalised(-7);
    }

    private static double Hz(int midi) => Voices.MidiToHz(midi);

    private static double BarStart(int bar) => bar * BeatsPerBar * Beat;

    // Close voicing in one octave from G3: neighbouring chords then share or move by a step.
    private static int[] Voicing(Chord chord, int low = 55)
    {
        var notes = new int[chord.Tones.Length];
        for (int i = 0; i < notes.Length; i++)
        {
            // The remainder is negative when the tone is below low, so 12 is added and the
            // remainder taken again. With low at 55, the F chord's 5, 9 and 0 become 65, 57 and
            // 60, sorted afterwards to 57, 60, 65.
            notes[i] = low + ((chord.Tones[i] - low) % 12 + 12) % 12;
        }

        Array.Sort(notes);
        return notes;
    }

    private static void AddPad(Mixer mix)
    {
        const double overlap = 0.8;
        for (int bar = 0; bar < Bars; bar++)
        {
            // Each chord lasts 3.2 seconds in a 2.4-second bar, so it fades under the next one
            // rising; the last bar's extra 0.8 seconds wraps to the start.
            double length = (BeatsPerBar * Beat) + overlap;
            foreach (int note in Voicing(Progression[bar]))
            {
                mix.Add(BarStart(bar), length, Voices.Pad(Hz(note), length, 0.5, 0.9), 0.065);
            }
        }
    }

    private static void AddBass(Mixer mix)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            int root = 36 + Progression[bar].Root;
            // Keeps the bass within 36 to 47 by taking the fifth below when the one above is too
            // high: root 36 gives 43, but root 41 gives 36 instead of 48.
            int fifth = root + 7 > 47 ? root - 5 : root + 7;
            bool middle = bar is >= 8 and < 16;
            (double At, double Beats, int Note)[] pattern = middle
                ? [(0, 2.5, root), (2.5, 1.5, root)]
                : [(0, 2, root), (2, 2, bar % 4 == 3 ? fifth : root)];
            foreach ((double at, double beats, int note) in pattern)
            {
                // Stopping at 92% of the written length leaves a small gap before the next note.
                double length = beats * Beat * 0.92;
                mix.Add(BarStart(bar) + (at * Beat), length, Voices.Bass(Hz(note), length), 0.3);
            }
        }
    }

    // A soft plucked arpeggio fills the sparse middle and thins out again at the end of the loop.
    private static void AddArpeggio(Mixer mix, Rng rng)
    {
        for (int bar = 8; bar < Bars; bar++)
        {
            // Bars 16 to 19 stay without arpeggio while the opening theme returns.
            if (bar is >= 16 and < 20)
            {
                continue;
            }

            int[] tones = Voicing(Progression[bar], 67);
            // Indexes into the sorted voicing; only four-note chords may use index 3.
            int[] order = tones.Length > 3 ? [0, 1, 2, 3, 2, 1, 2, 1] : [0, 1, 2, 1, 0, 1, 2, 1];
            // Eighth notes in the middle section, quarter notes in bars 20 to 23. A step of 2
            // keeps to even positions, so those notes all take the louder gain.
            int step = bar < 16 ? 1 : 2;
            for (int i = 0; i < 8; i += step)
            {
                double start = BarStart(bar) + (i * Beat / 2) + rng.Range(-0.004, 0.004);
                double gain = (i % 2 == 0 ? 0.07 : 0.05) * rng.Range(0.85, 1.0);
                mix.Add(start, 0.6, Voices.Pluck(Hz(tones[order[i]]), 0.6, 0.28), gain);
            }
        }
    }

    private static void AddMelody(Mixer mix, List<Note> melody, Rng rng)
    {
        (double Delay, double Gain)[] echoes = [(0, 1), (0.45, 0.25), (0.9, 0.08)];
        foreach (Note note in melody)
        {
            // The first note is on beat 0, so its start can fall up to 8 ms before zero; the
            // looping mixer wraps that part to the end of the buffer.
            double start = (note.Beat * Beat) + rng.Range(-0.008, 0.008);
            // The added 0.35 seconds outlasts the 0.25-second release of Keys, so the fade begins
            // only after the written length.
            double length = (note.Beats * Beat) + 0.35;
            double accent = note.Beat % 2 == 0 ? 1.0 : 0.85;
            double gain = 0.2 * accent * rng.Range(0.88, 1.0);
            Func<double, double> voice = Voices.Keys(Hz(note.Midi), length, 1.0);
            foreach ((double delay, double echo) in echoes)
            {
                mix.Add(start + delay, length, voice, gain * echo);
            }
        }
    }

    private static List<Note> Compose(Rng rng)
    {
        var melody = new List<Note>();
        (double At, double Beats)[][] theme = Normal(rng);
        // The pitch the first phrase moves from. Passed by reference, it then carries each
        // phrase's closing pitch into the next.
        int last = 72;
        List<Note> a1 = Phrase(rng, 0, theme, ref last);
        melody.AddRange(a1);
        melody.AddRange(Phrase(rng, 4, theme, ref last));
        melody.AddRange(Phrase(rng, 8, [rng.Pick(Sparse), rng.Pick(Sparse), rng.Pick(Sparse), Endings[0]], ref last));
        melody.AddRange(Phrase(rng, 12, [rng.Pick(Sparse), rng.Pick(Sparse), rng.Pick(Sparse), Endings[0]], ref last));
        // The theme returns unchanged over the same chords, then answers itself differently.
        foreach (Note note in a1)
        {
            melody.Add(note with { Beat = note.Beat + (16 * BeatsPerBar) });
        }

        // The copied bars bypass Phrase, so the previous pitch is reset to their last note before
        // bar 20 continues from it.
        last = a1[^1].Midi;
        melody.AddRange(Phrase(rng, 20, Normal(rng), ref last));
        return melody;
    }

    private static (double At, double Beats)[][] Normal(Rng rng)
    {
        (double At, double Beats)[] opener = rng.Pick(Openers);
        return [opener, rng.Pick(Middles), opener, rng.Pick(Endings)];
    }

    /// <summary>
    /// Walks the rhythm one bar per entry, choosing each pitch from the previous one and the bar's
    /// chord. On return, previous holds the phrase's final pitch.
    /// </summary>
    private static List<Note> Phrase(Rng rng, int firstBar, (double At, double Beats)[][] rhythm, ref int previous)
    {
        var notes = new List<Note>();
        // A pitch from 69 to 77 that the stepwise notes drift towards.
        int target = 69 + rng.Next(9);
        for (int b = 0; b < rhythm.Length; b++)
        {
            Chord chord = Progression[firstBar + b];
            for (int n = 0; n < rhythm[b].Length; n++)
            {
                (double at, double beats) = rhythm[b][n];
                bool last = b == rhythm.Length - 1 && n == rhythm[b].Length - 1;
                int pitch;
                if (last)
                {
                    // End a phrase at rest: on the chord's root or third.
                    pitch = Nearest(previous, [chord.Tones[0], chord.Tones[1]], 0, rng);
                }
                else if (at % 2 == 0)
                {
                    // On beats 0 and 2 a chord tone is used, nearest or second nearest. From 72
                    // over F, rank 0 repeats 72 and rank 1 gives 69.
                    pitch = Nearest(previous, chord.Tones, rng.Next(2), rng);
                }
                else
                {
                    // Heads for the target 70% of the time, by one scale step in three cases of
                    // four. From 72 with target 75, that is 74, or 76 for a double step.
                    int towards = target == previous ? (rng.Chance(0.5) ? 1 : -1) : Math.Sign(target - previous);
                    int direction = rng.Chance(0.7) ? towards : -towards;
                    pitch = StepInScale(previous, direction * (rng.Chance(0.75) ? 1 : 2));
                }

                notes.Add(new Note(((firstBar + b) * BeatsPerBar) + at, beats, pitch));
                previous = pitch;
            }
        }

        return notes;
    }

    // The rank-th closest tone of the given pitch classes to the previous pitch, within the melody's range.
    private static int Nearest(int previous, int[] pitchClasses, int rank, Rng rng)
    {
        var candidates = new List<int>();
        for (int m = MelodyLow; m <= MelodyHigh; m++)
        {
            if (Array.IndexOf(pitchClasses, m % 12) >= 0)
            {
                candidates.Add(m);
            }
        }

        // Ties are broken by the generator so the line does not always lean the same way.
        bool preferUp = rng.Chance(0.5);
        // The coin is tossed once, before sorting, because the comparison must stay consistent
        // throughout a sort. From 74 over C, 72 and 76 are equally near and the coin decides.
        candidates.Sort((x, y) =>
        {
            int byDistance = Math.Abs(x - previous).CompareTo(Math.Abs(y - previous));
            return byDistance != 0 ? byDistance : (preferUp ? y.CompareTo(x) : x.CompareTo(y));
        });
        return candidates[Math.Min(rank, candidates.Count - 1)];
    }

    private static int StepInScale(int from, int steps)
    {
        var scale = new List<int>();
        for (int m = MelodyLow; m <= MelodyHigh; m++)
        {
            if (Array.IndexOf(Scale, m % 12) >= 0)
            {
                scale.Add(m);
            }
        }

        // The search relies on the list being ascending, as the loop builds it. A pitch missing
        // from the scale starts from the next higher entry.
        int index = scale.BinarySearch(from);
        if (index < 0)
        {
            index = ~index;
        }

        // Steps past either end stop there, so moving up from 81 repeats 81.
        return scale[Math.Clamp(index + steps, 0, scale.Count - 1)];
    }

    /// <summary>
    /// Tones are pitch classes from 0 to 11 with the root first and the third second; phrase
    /// endings depend on that order.
    /// </summary>
    private readonly record struct Chord(int Root, int[] Tones);

    /// <summary>
    /// Beat counts from the start of the loop, not of the bar: beat 1.5 of bar 20 is 81.5.
    /// </summary>
    private readonly record struct Note(double Beat, double Beats, int Midi);
}
