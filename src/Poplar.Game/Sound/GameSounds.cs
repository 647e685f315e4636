using System.Collections.Concurrent;
using Poplar.Engine.Audio;

namespace Poplar.Game.Sound;

/// <summary>
/// Every sound effect of the game, synthesised the first time its samples are needed (or on workers
/// beforehand, see <see cref="StartMaking"/>) and then kept. The clip names are the
/// sound player's own; the two arrays are named "combo0".."combo5" and "swish0".."swish2". The win
/// and game-over sources have their own longer clips, <see cref="WinAudio"/> and
/// <see cref="gameOverAudio"/>. Every clip is the same on every run (fixed noise seeds).
/// </summary>
public sealed class GameSounds
{
    public const int SampleRate = 44100;

    /// <summary>Combo chimes, one per combo step; step 0 is the lowest.</summary>
    public const int ComboCount = 6;

    public const int SwishCount = 3;

    /// <summary>Every clip name, in the sound player's order, arrays spelled out, then the two source clips.</summary>
    public static IReadOnlyList<string> Names { get; } = BuildNames();

    /// <summary>One shared set, for code that has no set of its own at hand.</summary>
    public static GameSounds Shared => SharedSet.Value;

    private static readonly Lazy<GameSounds> SharedSet = new(() => new GameSounds());

    private readonly Dictionary<string, SoundData> _clips = new();
    private readonly Lazy<SoundData> _music = new(MusicLoop.Make);

    public GameSounds()
    {
        foreach (string name in Names)
        {
            string n = name;
            _clips[n] = new SoundData(n, SampleRate, () => Make(n).Pcm);
        }
    }

    /// <summary>
    /// The clip of the given name. Its samples are made when first read (played, or measured), so a
    /// scene can take every clip as it is built without waiting for them.
    /// </summary>
    public SoundData Get(string name) =>
        _clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No sound named '{name}'.");

    private readonly Lock _makingLock = new();
    private Task? _making;

    private bool _held;

    /// <summary>
    /// Starts making every clip not made yet on worker threads, so the synthesis overlaps with other
    /// work (a headless game's first frames). A clip asked for meanwhile is waited for, or made by the
    /// caller if no worker has started it; each clip is made once and comes out the same on any thread.
    /// The workers are started once per set: a later call hands back the same task. While the set is
    /// held (<see cref="HoldWorkers"/>) nothing is started.
    /// </summary>
    public Task StartMaking()
    {
        lock (_makingLock) return _held ? Task.CompletedTask : _making ??= MakeAllOnWorkers();
    }

    /// <summary>
    /// Starts no workers from now on: the host makes the clips itself when it suits it (a window, once
    /// its first frame is on screen, with <see cref="All"/>), and a clip played before then is made as
    /// it is first played.
    /// </summary>
    public void HoldWorkers()
    {
        lock (_makingLock) _held = true;
    }

    private Task MakeAllOnWorkers()
    {
        // The longest clips (the two source clips, then the applause near the middle) go first.
        var names = Names.Reverse().ToArray();
        return Task.Run(() => Parallel.ForEach(Partitioner.Create(names, EnumerablePartitionerOptions.NoBuffering), n => _ = Get(n).Pcm));
    }

    /// <summary>
    /// Makes every clip not made yet on this thread (for a loading screen, or a worker of its own), in
    /// name order; a set kept as lengths only lets go of each one's samples as it goes.
    /// </summary>
    public IReadOnlyList<SoundData> All() => Names.Select(n =>
    {
        var clip = Get(n);
        _ = clip.Pcm;
        // The fences pair with KeepLengthsOnly's: a clip made while the set turns to lengths only is
        // let go of here or there.
        Interlocked.MemoryBarrier();
        if (_lengthsOnly) clip.DropSamples();
        return clip;
    }).ToArray();

    private volatile bool _lengthsOnly;

    /// <summary>
    /// For a game with no sound device, where nothing is ever heard: every clip keeps its length
    /// (silent voices last as long as their sounds) and lets go of its samples, some one and a half
    /// megabytes in all: those made already now, the others as <see cref="All"/> makes them.
    /// </summary>
    public void KeepLengthsOnly()
    {
        _lengthsOnly = true;
        Interlocked.MemoryBarrier();
        foreach (var clip in _clips.Values)
            if (clip.IsMade) clip.DropSamples();
    }

    /// <summary>The background music loop (see <see cref="MusicLoop"/>), made on first use.</summary>
    public SoundData Music => _music.Value;

    private readonly TaskCompletionSource<SoundData> _musicMade = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _musicStarted;

    /// <summary>Whether the music is being made or made (see <see cref="StartMakingMusic"/>).</summary>
    public bool MusicStarted => Volatile.Read(ref _musicStarted) != 0;

    /// <summary>The music loop once it is made (see <see cref="StartMakingMusic"/>).</summary>
    public Task<SoundData> MusicMade => _musicMade.Task;

    /// <summary>
    /// Starts making the music on a worker, once, and gives the task that ends with it. While the set is
    /// held (<see cref="HoldWorkers"/>) only <paramref name="evenIfHeld"/> starts it: a window makes it once
    /// its first frame is on screen, and a scene built before then plays it as soon as it is made.
    /// </summary>
    public Task<SoundData> StartMakingMusic(bool evenIfHeld = false)
    {
        lock (_makingLock)
            if (_held && !evenIfHeld) return MusicMade;
        if (Interlocked.Exchange(ref _musicStarted, 1) == 0)
            _ = Task.Run(() =>
            {
                try { _musicMade.SetResult(Music); }
                catch (Exception ex) { _musicMade.SetException(ex); }
            });
        return MusicMade;
    }

    public SoundData click => Get("click");
    public IReadOnlyList<SoundData> combo => Enumerable.Range(0, ComboCount).Select(i => Get("combo" + i)).ToArray();
    public IReadOnlyList<SoundData> swish => Enumerable.Range(0, SwishCount).Select(i => Get("swish" + i)).ToArray();
    public SoundData bug => Get("bug");
    public SoundData bugDissapier => Get("bugDissapier");
    public SoundData pops => Get("pops");
    public SoundData boiling => Get("boiling");
    public SoundData hit => Get("hit");
    public SoundData kreakWheel => Get("kreakWheel");
    public SoundData spark => Get("spark");
    public SoundData winSound => Get("winSound");
    public SoundData gameOver => Get("gameOver");
    public SoundData scoringStar => Get("scoringStar");
    public SoundData scoring => Get("scoring");
    public SoundData alert => Get("alert");
    public SoundData aplauds => Get("aplauds");
    public SoundData OutOfMoves => Get("OutOfMoves");
    public SoundData Boom => Get("Boom");
    public SoundData black_hole => Get("black_hole");
    public SoundData coins => Get("coins");
    public SoundData coinsDrop => Get("coinsDrop");

    /// <summary>The win source's fanfare.</summary>
    public SoundData WinAudio => Get("WinAudio");

    /// <summary>The game-over source's sad phrase.</summary>
    public SoundData gameOverAudio => Get("gameOverAudio");

    private static IReadOnlyList<string> BuildNames()
    {
        var names = new List<string> { "click" };
        for (int i = 0; i < ComboCount; i++) names.Add("combo" + i);
        for (int i = 0; i < SwishCount; i++) names.Add("swish" + i);
        names.AddRange(new[]
        {
            "bug", "bugDissapier", "pops", "boiling", "hit", "kreakWheel", "spark", "winSound", "gameOver",
            "scoringStar", "scoring", "alert", "aplauds", "OutOfMoves", "Boom", "black_hole", "coins", "coinsDrop",
            "WinAudio", "gameOverAudio",
        });
        return names;
    }

    private static SoundData Make(string name)
    {
        if (name.StartsWith("combo", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), out int c))
            return Finish(name, Combo(c), 0.6f);
        if (name.StartsWith("swish", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), out int s))
            return Finish(name, Swish(s), 0.5f);
        return name switch
        {
            "click" => Finish(name, Click(), 0.45f),
            "bug" => Finish(name, Bug(), 0.5f),
            "bugDissapier" => Finish(name, BugDisappear(), 0.5f),
            "pops" => Finish(name, Pop(), 0.5f),
            "boiling" => Finish(name, Boiling(), 0.5f),
            "hit" => Finish(name, Hit(), 0.75f),
            "kreakWheel" => Finish(name, CreakingWheel(), 0.5f),
            "spark" => Finish(name, Spark(), 0.5f),
            "winSound" => Finish(name, WinSparkle(), 0.7f),
            "gameOver" => Finish(name, GameOverDroop(), 0.65f),
            "scoringStar" => Finish(name, StarDing(), 0.65f),
            "scoring" => Finish(name, ScoreTick(), 0.45f),
            "alert" => Finish(name, Alert(), 0.4f),
            "aplauds" => Finish(name, Applause(), 0.6f),
            "OutOfMoves" => Finish(name, UhOh(), 0.6f),
            "Boom" => Finish(name, Explosion(), 0.9f),
            "black_hole" => Finish(name, BlackHole(), 0.6f),
            "coins" => Finish(name, Coins(), 0.5f),
            "coinsDrop" => Finish(name, CoinsDrop(), 0.55f),
            "WinAudio" => Finish(name, Fanfare(), 0.8f),
            "gameOverAudio" => Finish(name, SadTrombone(), 0.7f),
            _ => throw new KeyNotFoundException($"No sound named '{name}'."),
        };
    }

    private const int R = SampleRate;

    private static float[] Buffer(double seconds) => new float[(int)(seconds * R)];

    private static double Time(int i) => (double)i / R;

    /// <summary>
    /// Common finishing: no offset, peaks rounded off by the soft limiter, brought to the clip's
    /// level, trailing silence cut, and soft edges so neither end clicks.
    /// </summary>
    private static SoundData Finish(string name, float[] buffer, float peak)
    {
        Mix.RemoveDc(buffer, R);
        Mix.Normalize(buffer, 1);
        Mix.SoftLimit(buffer, 0.75f);
        Mix.Normalize(buffer, peak);
        int end = buffer.Length;
        float floor = peak * 0.0005f;
        while (end > 1 && Math.Abs(buffer[end - 1]) < floor) end--;
        if (end < buffer.Length) buffer = buffer[..end];
        Mix.FadeIn(buffer, R / 1000);
        Mix.FadeOut(buffer, Math.Min(R * 40 / 1000, buffer.Length / 6));
        return new SoundData(name, R, buffer);
    }

    // A soft tick: a tiny filtered noise transient over a short falling blip.
    private static float[] Click()
    {
        var b = Buffer(0.06);
        var noise = new Noise(101);
        var band = new StateVariableFilter(3200, 2.5, R);
        var osc = new Oscillator(Wave.Sine);
        for (int i = 0; i < b.Length; i++)
        {
            double t = Time(i);
            float tick = band.Process(noise.Next()) * Env.Perc(t, 0.0003, 0.003);
            float blip = osc.Next(Sweep.Exp(2100, 1400, t, 0.02), R) * Env.Perc(t, 0.001, 0.011);
            b[i] = tick * 1.6f + blip * 0.6f;
        }
        return b;
    }

    private static readonly int[] Pentatonic = { 72, 74, 76, 79, 81, 84, 86, 88, 91, 93, 96 };

    // Three chime notes running up a pentatonic scale; each combo step starts one step higher.
    private static float[] Combo(int step)
    {
        var b = Buffer(0.62);
        int k = Math.Clamp(step, 0, ComboCount - 1);
        for (int n = 0; n < 3; n++)
        {
            double f = Sweep.Midi(Pentatonic[k + 2 * n]);
            Render.Bell(b, R, n * 0.06, f, n == 2 ? 0.9f : 0.6f, n == 2 ? 0.15 : 0.07);
        }
        if (k >= 3)
        {
            // Longer combos get a faint sparkle on top.
            var noise = new Noise(200u + (uint)k);
            for (int g = 0; g < 4 + k; g++)
                Render.Partial(b, R, 0.12 + g * 0.035, 0.15, noise.Range(3000, 5200), 0.12f, 0.001, 0.025, false);
        }
        return b;
    }

    // Air moving past: band-passed noise whose centre rises, swelling in and out.
    private static float[] Swish(int variant)
    {
        (double len, double from, double to) = variant switch
        {
            0 => (0.22, 500.0, 2600.0),
            1 => (0.18, 700.0, 3200.0),
            _ => (0.26, 400.0, 2000.0),
        };
        var b = Buffer(len);
        var noise = new Noise(300u + (uint)variant);
        Render.NoiseBand(b, R, 0, len, ref noise, t => Sweep.Exp(from, to, t, len), 1.3, t => Env.Swell(t, len, 0.35), 1f);
        var second = new Noise(310u + (uint)variant);
        Render.NoiseBand(b, R, 0, len, ref second, t => Sweep.Exp(from * 2.2, to * 2.2, t, len), 2, t => Env.Swell(t, len, 0.45), 0.3f);
        return b;
    }

    // A small insect's double chirp.
    private static float[] Bug()
    {
        var b = Buffer(0.2);
        for (int c = 0; c < 2; c++)
        {
            double start = c * 0.09, len = 0.07, baseF = c == 0 ? 1000 : 1250;
            Render.Tone(b, R, start, len, Wave.Triangle,
                t => Sweep.Exp(baseF, baseF * 1.7, t, len) * (1 + 0.08 * Math.Sin(2 * Math.PI * 45 * t)),
                t => Env.Window(t, len, 0.006, 0.04), 0.7f);
        }
        return b;
    }

    // A rising puff that ends in a few tiny bells: the bug flies off.
    private static float[] BugDisappear()
    {
        var b = Buffer(0.48);
        Render.Tone(b, R, 0, 0.26, Wave.Sine, t => Sweep.Exp(500, 2000, t, 0.26), t => Env.Swell(t, 0.26, 0.6), 0.6f);
        var noise = new Noise(401);
        Render.NoiseBand(b, R, 0, 0.26, ref noise, t => Sweep.Exp(800, 4000, t, 0.26), 1.5, t => Env.Swell(t, 0.26, 0.7), 0.3f);
        double[] notes = { 2637, 3136, 3951 };
        for (int n = 0; n < notes.Length; n++) Render.Bell(b, R, 0.2 + n * 0.05, notes[n], 0.25f, 0.05, 0.5);
        return b;
    }

    // A bright, round bubble pop: a quick upward blip with a tiny transient. Played very often, so
    // it is short and soft-edged.
    private static float[] Pop()
    {
        var b = Buffer(0.1);
        var noise = new Noise(501);
        var band = new StateVariableFilter(2500, 1.5, R);
        var osc = new Oscillator(Wave.Sine);
        var overtone = new Oscillator(Wave.Sine);
        for (int i = 0; i < b.Length; i++)
        {
            double t = Time(i);
            double f = Sweep.Exp(480, 1250, t, 0.028);
            float env = Env.Perc(t, 0.0015, 0.022);
            b[i] = osc.Next(f, R) * env
                + overtone.Next(f * 2, R) * env * env * 0.2f
                + band.Process(noise.Next()) * Env.Perc(t, 0.0003, 0.002) * 0.6f;
        }
        return b;
    }

    // Low bubbles rising through a simmering liquid.
    private static float[] Boiling()
    {
        var b = Buffer(0.6);
        var noise = new Noise(601);
        for (int n = 0; n < 12; n++)
        {
            double start = noise.Range(0, 0.5f), len = noise.Range(0.02f, 0.05f), f0 = noise.Range(180, 420);
            float gain = noise.Range(0.3f, 0.8f);
            Render.Tone(b, R, start, len * 2.5, Wave.Sine, t => Sweep.Exp(f0, f0 * 2.2, t, len), t => Env.Perc(t, 0.002, len * 0.5), gain);
        }
        var rumble = new LowPass(400, R);
        var bed = new Noise(602);
        for (int i = 0; i < b.Length; i++) b[i] += rumble.Process(bed.Next()) * Env.Swell(Time(i), 0.6, 0.4) * 0.5f;
        return b;
    }

    // A bubble hitting home: a soft low thud with a woody knock on top.
    private static float[] Hit()
    {
        var b = Buffer(0.3);
        var noise = new Noise(701);
        var low = new LowPass(1200, R);
        var body = new Oscillator(Wave.Sine);
        var knock = new Oscillator(Wave.Triangle);
        for (int i = 0; i < b.Length; i++)
        {
            double t = Time(i);
            b[i] = body.Next(Sweep.Exp(170, 55, t, 0.12), R) * Env.Perc(t, 0.002, 0.07)
                + knock.Next(320, R) * Env.Perc(t, 0.001, 0.018) * 0.35f
                + low.Process(noise.Next()) * Env.Perc(t, 0.0005, 0.01) * 0.8f;
        }
        return b;
    }

    // Wood rubbing on wood: an uneven train of stick-slip impulses ringing two resonances.
    private static float[] CreakingWheel()
    {
        double len = 0.55;
        var b = Buffer(len);
        var noise = new Noise(801);
        var r1 = new StateVariableFilter(620, 14, R);
        var r2 = new StateVariableFilter(1450, 10, R);
        var r3 = new StateVariableFilter(2900, 6, R);
        var soften = new LowPass(2500, R);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = Time(i);
            double rate = 42 + 20 * Math.Sin(2 * Math.PI * 1.7 * t) + 6 * Math.Sin(2 * Math.PI * 5.3 * t);
            phase += rate / R;
            float impulse = 0;
            if (phase >= 1)
            {
                phase -= 1;
                impulse = noise.Range(0.5f, 1f);
            }
            float x = soften.Process(impulse) + noise.Next() * 0.01f;
            b[i] = (r1.Process(x) + r2.Process(x) * 0.7f + r3.Process(x) * 0.3f) * Env.Swell(t, len, 0.3);
        }
        // Even out the grains so the creak is heard, not just its loudest ticks.
        Mix.Normalize(b, 2.5f);
        Mix.SoftLimit(b, 0.5f);
        return b;
    }

    // An electric zap: a falling laser tone over a crackle of sparks.
    private static float[] Spark()
    {
        double len = 0.32;
        var b = Buffer(len);
        var noise = new Noise(901);
        var crackle = new StateVariableFilter(4000, 1.2, R);
        var buzzHigh = new HighPass(1500, R);
        var buzz = new Oscillator(Wave.Saw);
        var zap = new Oscillator(Wave.Sine);
        double buzzF = 90;
        for (int i = 0; i < b.Length; i++)
        {
            double t = Time(i);
            if (i % (R / 66) == 0) buzzF = noise.Range(70, 160);
            float env = Env.Perc(t, 0.002, 0.09);
            float pulse = noise.NextBits() % 60 == 0 ? noise.Next() * 3 : 0;
            b[i] = buzzHigh.Process(buzz.Next(buzzF, R)) * env * 0.5f
                + crackle.Process(pulse + noise.Next() * 0.15f) * env
                + zap.Next(Sweep.Exp(2400, 300, t, 0.15), R) * Env.Perc(t, 0.001, 0.05) * 0.5f;
        }
        Mix.Normalize(b, 1.8f);
        Mix.SoftLimit(b, 0.5f);
        return b;
    }

    // A quick bright run up to a ringing high C.
    private static float[] WinSparkle()
    {
        var b = Buffer(0.95);
        int[] run = { 84, 88, 91 };
        for (int n = 0; n < run.Length; n++) Render.Bell(b, R, n * 0.07, Sweep.Midi(run[n]), 0.55f, 0.08);
        Render.Bell(b, R, 0.21, Sweep.Midi(96), 0.9f, 0.2);
        Render.Bell(b, R, 0.21, Sweep.Midi(84), 0.4f, 0.22);
        var noise = new Noise(1001);
        for (int g = 0; g < 10; g++)
            Render.Partial(b, R, 0.25 + g * 0.04, 0.15, noise.Range(3500, 6000), 0.1f, 0.001, 0.03, false);
        new Reverb(0.5f, 0.25f, R).Apply(b);
        return b;
    }

    // A short falling "bwoo" with a slow wobble.
    private static float[] GameOverDroop()
    {
        double len = 0.8;
        var b = Buffer(len);
        Render.Tone(b, R, 0, len, Wave.Triangle,
            t => Sweep.Exp(440, 220, t, len) * (1 + 0.02 * Math.Sin(2 * Math.PI * 6 * t)),
            t => Env.Adsr(t, 0.02, 0.2, 0.6f, 0.25, len - 0.25), 0.8f);
        Render.Tone(b, R, 0, len, Wave.Sine, t => Sweep.Exp(220, 110, t, len), t => Env.Adsr(t, 0.02, 0.2, 0.6f, 0.25, len - 0.25), 0.5f);
        return b;
    }

    // A star lands: a bright ding with a fifth above and a shimmer.
    private static float[] StarDing()
    {
        var b = Buffer(0.7);
        Render.Bell(b, R, 0, Sweep.Midi(88), 0.8f, 0.16);
        Render.Bell(b, R, 0.03, Sweep.Midi(95), 0.4f, 0.12);
        var noise = new Noise(1101);
        for (int g = 0; g < 6; g++)
            Render.Partial(b, R, 0.05 + g * 0.03, 0.12, noise.Range(4000, 6500), 0.08f, 0.001, 0.02, false);
        new Reverb(0.4f, 0.2f, R).Apply(b);
        return b;
    }

    // A short, light tick for counting score.
    private static float[] ScoreTick()
    {
        var b = Buffer(0.16);
        Render.Bell(b, R, 0, Sweep.Midi(91), 0.8f, 0.035, 0.6);
        return b;
    }

    // Two soft warning beeps.
    private static float[] Alert()
    {
        var b = Buffer(0.36);
        for (int n = 0; n < 2; n++)
        {
            var tone = new float[(int)(0.12 * R)];
            Render.Tone(tone, R, 0, 0.12, Wave.Square, _ => 880, t => Env.Adsr(t, 0.006, 0.03, 0.7f, 0.03, 0.09), 0.5f);
            var soft = new LowPass(2500, R);
            for (int i = 0; i < tone.Length; i++) tone[i] = soft.Process(tone[i]);
            Mix.Add(b, tone, (int)(n * 0.15 * R));
        }
        return b;
    }

    // A short burst of applause: many hand claps, thickening and thinning out.
    private static float[] Applause()
    {
        double len = 1.6;
        var b = Buffer(len);
        var noise = new Noise(1301);
        var clap = new float[(int)(0.04 * R)];
        double t0 = 0;
        while (t0 < len - 0.05)
        {
            float density = Math.Max(0.02f, Env.Swell(t0, len, 0.2));
            t0 += -Math.Log(Math.Max(1e-6, noise.Range(0, 1))) / (260 * density);
            if (t0 >= len - 0.05) break;
            Array.Clear(clap);
            var band = new StateVariableFilter(noise.Range(900, 2300), 1.4, R);
            double tau = noise.Range(0.004f, 0.009f);
            for (int i = 0; i < clap.Length; i++) clap[i] = band.Process(noise.Next()) * Env.Perc(Time(i), 0.0005, tau);
            Mix.Add(b, clap, (int)(t0 * R), noise.Range(0.3f, 1f) * Env.Swell(t0, len, 0.2));
        }
        var bed = new LowPass(2500, R);
        var bedHigh = new HighPass(600, R);
        for (int i = 0; i < b.Length; i++)
            b[i] += bedHigh.Process(bed.Process(noise.Next())) * Env.Swell(Time(i), len, 0.25) * 0.12f;
        new Reverb(0.3f, 0.3f, R).Apply(b);
        return b;
    }

    // "Uh-oh": a falling pair of rounded notes, the second bending down.
    private static float[] UhOh()
    {
        var b = Buffer(0.8);
        Render.Brass(b, R, 0, 67, 0.15, 0.8f);
        Render.Brass(b, R, 0.2, 63, 0.38, 0.9f, bendDown: 1.5);
        return b;
    }

    // An explosion: a crack, a roar of darkening noise and a falling sub-bass punch.
    private static float[] Explosion()
    {
        var b = Buffer(1.0);
        var noise = new Noise(1501);
        var roar = new StateVariableFilter(3000, 0.7, R);
        var crack = new HighPass(3000, R);
        var sub = new Oscillator(Wave.Sine);
        for (int i = 0; i < b.Length; i++)
        {
            double t = Time(i);
            if ((i & 15) == 0) roar.Set(Sweep.Exp(3000, 150, t, 0.6), 0.7, R);
            float n = noise.Next();
            roar.Process(n);
            b[i] = roar.Low * Env.Perc(t, 0.003, 0.25) * 1.2f
                + crack.Process(n) * Env.Perc(t, 0.0005, 0.005) * 0.8f
                + sub.Next(Sweep.Exp(90, 32, t, 0.4), R) * Env.Perc(t, 0.002, 0.18) * 0.9f;
        }
        // Drive into the limiter a little for weight.
        Mix.Normalize(b, 1.4f);
        Mix.SoftLimit(b, 0.6f);
        return b;
    }

    // Sucked into a black hole: noise and tone spiral downwards and vanish.
    private static float[] BlackHole()
    {
        double len = 0.65;
        var b = Buffer(len);
        var noise = new Noise(1601);
        Render.NoiseBand(b, R, 0, len, ref noise, t => Sweep.Exp(3000, 200, t, len), 2.0, t => Env.Swell(t, len, 0.7), 0.9f);
        Render.Tone(b, R, 0, len, Wave.Triangle,
            t => Sweep.Exp(900, 70, t, len) * (1 + 0.05 * Math.Sin(2 * Math.PI * 14 * t)),
            t => Env.Swell(t, len, 0.65), 0.5f);
        return b;
    }

    // "Ka-ching": two quick bright notes with a metallic ring.
    private static float[] Coins()
    {
        var b = Buffer(0.46);
        var first = new float[(int)(0.08 * R)];
        Render.Tone(first, R, 0, 0.08, Wave.Square, _ => Sweep.Midi(83), t => Env.Window(t, 0.08, 0.002, 0.01), 0.35f);
        var soft = new LowPass(5000, R);
        for (int i = 0; i < first.Length; i++) first[i] = soft.Process(first[i]);
        Mix.Add(b, first, 0);
        var second = new float[(int)(0.38 * R)];
        Render.Tone(second, R, 0, 0.38, Wave.Square, _ => Sweep.Midi(88), t => Env.Perc(t, 0.002, 0.09), 0.35f);
        soft = new LowPass(5000, R);
        for (int i = 0; i < second.Length; i++) second[i] = soft.Process(second[i]);
        Mix.Add(b, second, (int)(0.075 * R));
        Render.Clink(b, R, 0.075, 2700, 0.3f, 0.05);
        return b;
    }

    // Coins dropping and settling: clinks that come faster and quieter, like a bounce.
    private static float[] CoinsDrop()
    {
        var b = Buffer(0.75);
        var noise = new Noise(1801);
        double t = 0, gap = 0.13;
        float gain = 1;
        for (int k = 0; k < 8; k++)
        {
            Render.Clink(b, R, t, noise.Range(2500, 4200), gain * 0.5f, noise.Range(0.025f, 0.05f));
            t += gap;
            gap *= 0.74;
            gain *= 0.82f;
        }
        return b;
    }

    // The win fanfare: a rising call on warm brass, ending on a full chord with a chime.
    private static float[] Fanfare()
    {
        var b = Buffer(1.9);
        (double at, int note, double len)[] call =
        {
            (0.00, 67, 0.11), (0.13, 72, 0.11), (0.26, 76, 0.11), (0.39, 79, 0.26), (0.70, 76, 0.11), (0.83, 79, 0.6),
        };
        foreach (var (at, note, len) in call) Render.Brass(b, R, at, note, len, 0.6f);
        foreach (int note in new[] { 60, 64, 67 }) Render.Brass(b, R, 0.83, note, 0.65, 0.3f);
        Render.Bell(b, R, 0.83, Sweep.Midi(91), 0.35f, 0.18);
        Render.Bell(b, R, 0.86, Sweep.Midi(96), 0.25f, 0.16);
        new Reverb(0.55f, 0.3f, R).Apply(b);
        return b;
    }

    // The game-over phrase: four slow falling notes, the last one drooping.
    private static float[] SadTrombone()
    {
        var b = Buffer(1.85);
        int[] notes = { 67, 66, 65 };
        for (int n = 0; n < notes.Length; n++) Render.Brass(b, R, n * 0.32, notes[n], 0.26, 0.7f);
        Render.Brass(b, R, 0.96, 64, 0.7, 0.75f, bendDown: 1);
        new Reverb(0.4f, 0.2f, R).Apply(b);
        return b;
    }
}
