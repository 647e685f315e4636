using Poplar.Engine.Raylib;

namespace Poplar.Smoke.Tests;

/// <summary>When the window gives back memory after start-up: once compiling has stopped, then again.</summary>
public class SettledMemoryTests
{
    /// <summary>
    /// Frames as "seconds:compiled methods", in order, and the seconds of the frames that give memory
    /// back.
    /// </summary>
    public static TheoryData<string, string, double[]> Runs => new()
    {
        // Compiling stops at 2.0: half a second of quiet gives the first back at 2.5, the second 2.1 s later.
        { "compiling stops", "0:10 0.5:20 1:30 2:40 2.4:40 2.5:40 3:40 4.5:40 4.7:40 9:40", [2.5, 4.7] },
        // A quiet start: the quiet half second counts from the first frame.
        { "quiet from the first frame", "0:7 0.25:7 0.49:7 0.5:7 2:7 2.7:7 3:7", [0.5, 2.7] },
        // A method compiled as the quiet half second is up starts the wait again.
        { "a late compile", "0:5 0.4:5 0.5:6 0.9:6 0.99:6 1:6 3:6 3.2:6 9:6", [1, 3.2] },
        // Compiling never stops: the latest moment gives it back anyway.
        { "never quiet", "0:1 4:2 8:3 9.9:4 10:5 11:6 12:7 12.2:8 20:9", [10, 12.2] },
        // Frames far apart (a window that sat still): one frame per give-back, never two at once.
        { "sparse frames", "0:3 30:3 31:3 60:3", [30, 60] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Memory_is_given_back_twice_once_start_up_settled(string why, string frames, double[] releasedAt)
    {
        long compiled = 0;
        var settled = new SettledMemory(() => compiled);
        var at = new List<double>();
        int calls = 0;
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split(':');
            double seconds = double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            compiled = long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            if (settled.Frame(seconds, () => calls++)) at.Add(seconds);
        }
        Assert.True(releasedAt.SequenceEqual(at), $"{why}: given back at {string.Join(", ", at)}");
        Assert.Equal(releasedAt.Length, calls);
        Assert.Equal(releasedAt.Length == 2, settled.Done);
    }
}
