/*
 * Applies one named change at a time to a small scene and compares the runtime's ChangeStamp
 * before and after it. The names in Changes select a branch of the switch, so table and switch
 * must be kept in step. Only a difference is checked, not how far or in which direction the stamp
 * moved.
 */
using Poplar.Engine.Hosting;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Runtime;

/// <summary>
/// The change stamp lets an observer pass over frames in which nothing that decides what an object is
/// changed: every such change must move it, and the everyday work of a frame must not.
/// </summary>
public class ChangeStampTests
{
    private sealed class Marker : Component { }

    /// <summary>
    /// A name without a case of its own falls to the default branch and merely steps a frame, as
    /// "frame stepped" does on purpose.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "layer", true },
        { "same layer again", false },
        { "component added", true },
        { "component destroyed at the end of the frame", true },
        { "object without components destroyed at the end of the frame", true },
        { "object destroyed at once", true },
        { "game state noted", true },
        { "moved, renamed, retagged, switched off", false },
        { "frame stepped", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_decides_what_an_object_is_moves_the_stamp(string change, bool moves)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var o = rt.CreateObject("o");
        var marker = o.AddComponent<Marker>();
        // Has no component added to it, so its removal must move the stamp by itself.
        var bare = rt.CreateObject("bare");
        // Lets the effects of setting up the scene pass before the stamp is first read.
        host.Step();
        ulong before = rt.ChangeStamp;
        switch (change)
        {
            case "layer": o.Layer = 9; break;
            case "same layer again": o.Layer = o.Layer; break;
            case "component added": o.AddComponent<Marker>(); break;
            case "component destroyed at the end of the frame":
                rt.Destroy(marker);
                before = rt.ChangeStamp; // nothing is gone before the frame ends
                host.Step();
                break;
            case "object without components destroyed at the end of the frame":
                rt.Destroy(bare);
                // Read again after Destroy, so only the removal at the end of the frame counts.
                before = rt.ChangeStamp;
                host.Step();
                break;
            case "object destroyed at once": rt.DestroyImmediate(o); break;
            case "game state noted": rt.NoteChange(); break;
            case "moved, renamed, retagged, switched off":
                o.Transform.Position = new System.Numerics.Vector3(1f, 2f, 0f);
                o.Name = "p";
                o.Tag = "Ball";
                o.SetActive(false);
                break;
            default: host.Step(); break;
        }
        Assert.Equal(moves, rt.ChangeStamp != before);
    }
}
