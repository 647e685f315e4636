using System.Runtime.CompilerServices;
using Poplar.Engine.Runtime;

namespace Poplar.Engine.Tests.TestSupport;

/// <summary>What happened, in order, with the frame it happened in. One journal per runtime.</summary>
public sealed class Journal
{
    private static readonly ConditionalWeakTable<GameRuntime, Journal> All = new();
    private readonly GameRuntime _runtime;
    private readonly List<(long Frame, string What)> _entries = new();

    private Journal(GameRuntime runtime) => _runtime = runtime;

    public static Journal Of(GameRuntime runtime) => All.GetValue(runtime, r => new Journal(r));

    public void Add(string what) => _entries.Add((_runtime.Clock.FrameCount, what));

    /// <summary>Entries as "frame what".</summary>
    public List<string> Lines => _entries.Select(e => $"{e.Frame} {e.What}").ToList();

    /// <summary>Entries of one frame, without the frame number.</summary>
    public List<string> InFrame(long frame) => _entries.Where(e => e.Frame == frame).Select(e => e.What).ToList();

    /// <summary>The frames in which this entry was written.</summary>
    public List<long> FramesOf(string what) => _entries.Where(e => e.What == what).Select(e => e.Frame).ToList();

    public int Count(string what) => _entries.Count(e => e.What == what);

    public void Clear() => _entries.Clear();
}
