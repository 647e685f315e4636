using Poplar.Engine.Audio;

namespace Poplar.Game.Sound;

/// <summary>
/// The background tune: sixteen bars in C major at about 112 beats a minute (roughly 34 s) with a
/// chime melody, a plucked bass, off-beat chord plucks and soft drums. Every note that rings past
/// the end of the loop is folded back onto its start, and the echo is run round the loop twice, so
/// the last sample leads straight into the first and the loop has no seam.
/// </summary>
public static class MusicLoop
{
    public const int SampleRate = 22050;

    /// <summary>Samples per sixteenth note; a whole number so every note starts exactly on a sample.</summary>
    public const int Sixteenth = 2953;

    public const int Bars = 16;

    public const int LengthInSamples = Bars * 16 * Sixteenth;

    // The melody, one bar per entry: note names with octave ("E5", "F#4"), "r" for a rest, each
    // followed by its length in eighth notes. Every bar adds up to eight eighths.
    private static readonly string[] Melody =
    {
        "E5 2 G5 1 E5 1 C5 2 G4 2",
        "A4 1 C5 1 E5 2 D5 1 C5 1 A4 2",
        "F4 1 A4 1 C5 2 D5 1 C5 1 A4 2",
        "B4 2 D5 1 G5 1 F5 2 D5 2",
        "E5 2 G5 1 E5 1 C6 2 G5 2",
        "A5 1 G5 1 E5 2 C5 1 D5 1 E5 2",
        "F5 2 E5 1 D5 1 A4 2 D5 2",
        "B4 1 C5 1 D5 2 G4 2 r 2",
        "A5 2 G5 1 F5 1 C5 2 F5 2",
        "G5 2 F5 1 E5 1 D5 2 B4 2",
        "E5 1 G5 1 B5 2 A5 1 G5 1 E5 2",
        "C6 2 B5 1 A5 1 E5 3 r 1",
        "F5 1 E5 1 F5 1 A5 1 C6 2 A5 2",
        "G5 1 F5 1 E5 1 D5 1 B4 2 D5 2",
        "E5 2 C5 1 E5 1 G5 2 E5 2",
        "D5 2 B4 1 D5 1 G4 2 r 2",
    };

    // One chord a bar: its root (for the bass) and the three notes of the off-beat plucks.
    private static readonly string[] Chords =
    {
        "C3 C4 E4 G4", "A2 A3 C4 E4", "F2 F3 A3 C4", "G2 G3 B3 D4",
        "C3 C4 E4 G4", "A2 A3 C4 E4", "D3 D4 F4 A4", "G2 G3 B3 D4",
        "F2 F3 A3 C4", "G2 G3 B3 D4", "E2 E3 G3 B3", "A2 A3 C4 E4",
        "F2 F3 A3 C4", "G2 G3 B3 D4", "C3 C4 E4 G4", "G2 G3 B3 D4",
    };

    /// <summary>
    /// Builds the loop (about 34 s of 22.05 kHz mono); well under a second of work. The melody with
    /// its echo and the backing are made at the same time on two threads: each part is added up in
    /// the same order either way, so the loop comes out the same.
    /// </summary>
    public static SoundData Make()
    {
        int n = LengthInSamples;
        var making = Task.Run(() => MakeMelody(n));
        var backing = MakeBacking(n);
        var melody = making.GetAwaiter().GetResult();

        var mix = new float[n];
        for (int i = 0; i < n; i++) mix[i] = melody[i] * 0.55f + backing[i];
        // Remove any offset the same way round the loop: a first pass settles the filter.
        var dc = new DcBlocker(SampleRate);
        for (int i = 0; i < n; i++) dc.Process(mix[i]);
        for (int i = 0; i < n; i++) mix[i] = dc.Process(mix[i]);
        Mix.Normalize(mix, 1);
        Mix.SoftLimit(mix, 0.8f);
        Mix.Normalize(mix, 0.7f);
        return new SoundData("Music", SampleRate, mix);
    }

    private static double Step => (double)Sixteenth / SampleRate;

    /// <summary>The chime melody, bar by bar, with its echo run round the loop.</summary>
    private static float[] MakeMelody(int n)
    {
        var melody = new float[n];
        double step = Step;
        for (int bar = 0; bar < Bars; bar++)
        {
            int barStart = bar * 16 * Sixteenth;
            int at = 0;
            foreach (var (midi, eighths) in ParseBar(Melody[bar]))
            {
                if (midi >= 0) Lead(melody, barStart + at * Sixteenth, Sweep.Midi(midi), eighths * 2 * step);
                at += eighths * 2;
            }
            if (at != 16) throw new InvalidOperationException($"Melody bar {bar + 1} lasts {at} sixteenths, not 16.");
        }
        new Echo(3 * step, 0.3f, 0.28f, SampleRate, 3500).ApplyLooped(melody);
        return melody;
    }

    /// <summary>The bass, the off-beat chord plucks and the drums, bar by bar.</summary>
    private static float[] MakeBacking(int n)
    {
        var backing = new float[n];
        double step = Step;
        for (int bar = 0; bar < Bars; bar++)
        {
            int barStart = bar * 16 * Sixteenth;
            int[] chord = Chords[bar].Split(' ').Select(NoteNumber).ToArray();
            int root = chord[0], fifth = chord[0] + 7;
            // Bass: root for a dotted quarter, root again, the fifth, then the root an octave up.
            (int pos, int note, int len)[] bass = { (0, root, 5), (6, root, 2), (8, fifth, 4), (12, root + 12, 3) };
            foreach (var (pos, note, len) in bass) Bass(backing, barStart + pos * Sixteenth, Sweep.Midi(note), len * step);
            for (int off = 2; off < 16; off += 4)
                for (int c = 1; c < chord.Length; c++)
                    Pluck(backing, barStart + off * Sixteenth + c * 40, Sweep.Midi(chord[c]), 0.16f);
            for (int beat = 0; beat < 4; beat++)
            {
                int beatStart = barStart + beat * 4 * Sixteenth;
                if (beat % 2 == 0) Kick(backing, beatStart);
                else Snare(backing, beatStart, (uint)(bar * 4 + beat));
                for (int e = 0; e < 2; e++) Shaker(backing, beatStart + e * 2 * Sixteenth, e == 1 ? 0.06f : 0.035f, (uint)(bar * 8 + beat * 2 + e));
            }
        }
        return backing;
    }

    private static IEnumerable<(int Midi, int Eighths)> ParseBar(string bar)
    {
        string[] parts = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i + 1 < parts.Length; i += 2)
            yield return (parts[i] == "r" ? -1 : NoteNumber(parts[i]), int.Parse(parts[i + 1]));
    }

    /// <summary>The MIDI number of a note name such as "C4" (60), "F#4" or "Bb3".</summary>
    public static int NoteNumber(string name)
    {
        int[] semitone = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G
        int letter = char.ToUpperInvariant(name[0]) - 'A';
        if (letter is < 0 or > 6) throw new FormatException($"Not a note: '{name}'.");
        int i = 1, shift = 0;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            shift += name[i] == '#' ? 1 : -1;
            i++;
        }
        int octave = int.Parse(name.AsSpan(i));
        return 12 * (octave + 1) + semitone[letter] + shift;
    }

    // A soft chime lead: a sine with a touch of its octave and twelfth, light vibrato on long notes.
    private static void Lead(float[] buffer, int start, double f, double length)
    {
        var a = new Oscillator(Wave.Sine);
        var b = new Oscillator(Wave.Sine);
        var c = new Oscillator(Wave.Triangle);
        double release = 0.15;
        int count = (int)((length + release) * SampleRate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            float env = Env.Adsr(t, 0.008, 0.18, 0.45f, release, length * 0.9);
            double vib = 1 + 0.004 * Math.Min(1, Math.Max(0, t - 0.2) / 0.2) * Math.Sin(2 * Math.PI * 5.5 * t);
            float strike = Env.Exp(t, 0.05);
            float v = a.Next(f * vib, SampleRate) + b.Next(2 * f * vib, SampleRate) * 0.25f * strike
                + c.Next(f * vib, SampleRate) * 0.15f;
            buffer[(start + i) % buffer.Length] += v * env * 0.5f;
        }
    }

    // A round plucked bass: sine plus a little triangle for definition.
    private static void Bass(float[] buffer, int start, double f, double length)
    {
        var a = new Oscillator(Wave.Sine);
        var b = new Oscillator(Wave.Triangle);
        double release = 0.06;
        int count = (int)((length + release) * SampleRate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            float env = Env.Adsr(t, 0.005, 0.25, 0.55f, release, length * 0.85);
            float v = a.Next(f, SampleRate) + b.Next(f, SampleRate) * 0.3f * Env.Exp(t, 0.1);
            buffer[(start + i) % buffer.Length] += v * env * 0.42f;
        }
    }

    // A short muted pluck for the off-beat chords.
    private static void Pluck(float[] buffer, int start, double f, float gain)
    {
        var osc = new Oscillator(Wave.Triangle);
        var tone = new LowPass(2200, SampleRate);
        int count = (int)(0.22 * SampleRate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            float v = tone.Process(osc.Next(f, SampleRate)) * Env.Perc(t, 0.003, 0.05);
            buffer[(start + i) % buffer.Length] += v * gain;
        }
    }

    private static void Kick(float[] buffer, int start)
    {
        var osc = new Oscillator(Wave.Sine);
        int count = (int)(0.25 * SampleRate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            float v = osc.Next(Sweep.Exp(130, 48, t, 0.07), SampleRate) * Env.Perc(t, 0.002, 0.06);
            buffer[(start + i) % buffer.Length] += v * 0.45f;
        }
    }

    private static void Snare(float[] buffer, int start, uint seed)
    {
        var noise = new Noise(7000 + seed);
        var band = new StateVariableFilter(1800, 0.9, SampleRate);
        var body = new Oscillator(Wave.Triangle);
        int count = (int)(0.18 * SampleRate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            float v = band.Process(noise.Next()) * Env.Perc(t, 0.001, 0.035) + body.Next(190, SampleRate) * Env.Perc(t, 0.001, 0.02) * 0.3f;
            buffer[(start + i) % buffer.Length] += v * 0.22f;
        }
    }

    private static void Shaker(float[] buffer, int start, float gain, uint seed)
    {
        var noise = new Noise(9000 + seed);
        var high = new HighPass(5000, SampleRate);
        int count = (int)(0.06 * SampleRate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            float v = high.Process(noise.Next()) * Env.Perc(t, 0.004, 0.012);
            buffer[(start + i) % buffer.Length] += v * gain;
        }
    }
}
