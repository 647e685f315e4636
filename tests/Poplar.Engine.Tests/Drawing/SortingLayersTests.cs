/*
 * Checks how SortingLayers turns a layer name into its drawing place. The known layers are static
 * and outlive a test, so tests that add layers use names with a fresh Guid and don't assume how
 * many layers exist. Places once given must not move, whether names are asked for one after
 * another or from many threads at once.
 */
using Poplar.Engine.Drawing;
using Xunit;

namespace Poplar.Engine.Tests.Drawing;

public class SortingLayersTests
{
    /// <summary>
    /// A null or empty name means the Default layer, place 1, and adds nothing new.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData("", 1)]
    [InlineData(SortingLayers.Background, 0)]
    [InlineData(SortingLayers.Default, SortingLayers.DefaultIndex)]
    [InlineData(SortingLayers.MiddleGround, 2)]
    [InlineData(SortingLayers.Foreground, 3)]
    [InlineData(SortingLayers.UILayer, 4)]
    public void Built_in_layers_keep_their_drawing_places(string? name, int expected)
    {
        Assert.Equal(expected, SortingLayers.IndexOf(name));
        // A name spelled out anew (another string object) finds the same place.
        if (!string.IsNullOrEmpty(name)) Assert.Equal(expected, SortingLayers.IndexOf(new string(name.AsSpan())));
    }

    [Fact]
    public void A_new_layer_goes_after_the_known_ones_and_keeps_its_place()
    {
        string name = "Layer " + Guid.NewGuid().ToString("N");
        int before = SortingLayers.All.Count;
        int index = SortingLayers.IndexOf(name);
        // Not a test for equality: another test class running at the same moment may add a layer
        // between the two calls.
        Assert.True(index >= before, $"new layer placed at {index}, among the {before} known ones");
        Assert.Equal(name, SortingLayers.All[index]);
        Assert.Equal(index, SortingLayers.IndexOf(new string(name.AsSpan())));
        Assert.Equal(SortingLayers.Foreground, SortingLayers.All[3]);
    }

    [Fact]
    public void Layers_added_from_many_threads_at_once_each_get_one_place()
    {
        // ToArray makes the names once. Left as a lazy query, each pass over it would create new
        // Guids and so new layers.
        var names = Enumerable.Range(0, 8).Select(i => $"Threaded {i} {Guid.NewGuid():N}").ToArray();
        const int threads = 8;
        var seen = new int[threads][];
        // Holds the threads back until all have been started; otherwise the early ones could
        // finish before the last begins.
        using var go = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.Wait();
            // Each thread asks for the names in its own order, so they race to add them.
            var mine = new int[names.Length];
            for (int k = 0; k < names.Length; k++)
            {
                // Thread 3 asks for names 3, 4 and so on round to 2. Storing by i, not k, keeps
                // the rows comparable between threads.
                int i = (k + t) % names.Length;
                mine[i] = SortingLayers.IndexOf(names[i]);
            }
            seen[t] = mine;
        })).ToArray();
        foreach (var w in workers) w.Start();
        go.Set();
        // Each thread writes only its own row of seen, and the rows are read after Join, so no
        // lock is needed here.
        foreach (var w in workers) w.Join();

        var all = SortingLayers.All;
        for (int i = 0; i < names.Length; i++)
        {
            for (int t = 1; t < threads; t++) Assert.Equal(seen[0][i], seen[t][i]);
            Assert.Equal(names[i], all[seen[0][i]]);
        }
        // Different names must not share a place; the next check makes sure that no name was added
        // twice.
        Assert.Equal(names.Length, seen[0].Distinct().Count());
        Assert.Equal(all.Count, all.Distinct().Count());
    }
}
