/*
 * Checks `SendMessage`, which calls methods by their name on the components of an object. `Make`
 * sets up a host with one object carrying a `Receiver`, whose methods write what they were called
 * with into `Got`. The tests then send messages by name and compare that list, adding further
 * components where delivery to several matters.
 */
using System.Collections;
using Poplar.Engine.Hosting;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Runtime;

public class MessageTests
{
    /// <summary>
    /// The methods are reached only through the names in the test data, private ones included, so
    /// renaming one breaks the tests without a compile error.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Got = new();

        private void Ping() => Got.Add("Ping");
        public void Score(int points) => Got.Add($"Score {points}");
        /// <summary>
        /// There is no form without an argument, so a null argument is passed on and ends up as
        /// "nobody".
        /// </summary>
        private void Named(string? who) => Got.Add($"Named {who ?? "nobody"}");
        /// <summary>
        /// The argument picks the form: 7 goes to the one taking an int, while null or a text falls
        /// back to this one.
        /// </summary>
        private void Overloaded() => Got.Add("Overloaded()");
        private void Overloaded(int n) => Got.Add($"Overloaded({n})");

        /// <summary>
        /// Notes the frame number at each turn, which shows whether the returned routine is really
        /// run over several frames.
        /// </summary>
        private IEnumerator Blink()
        {
            for (int i = 0; i < 3; i++)
            {
                Got.Add($"Blink {i} at {Runtime.Clock.FrameCount}");
                yield return null;
            }
        }
    }

    private sealed class OtherReceiver : Component
    {
        public int Pings;
        private void Ping() => Pings++;
    }

    private sealed class Failing : Component
    {
        private void Ping() => throw new InvalidOperationException("ping failed");
    }

    /// <summary>
    /// The caller owns the host and has to dispose of it. A tuple cannot be taken apart in a
    /// `using` declaration, so the tests put the host in a second variable for that.
    /// </summary>
    private static (HeadlessHost, SceneObject, Receiver) Make(bool strict = true)
    {
        var host = new HeadlessHost(frameTime: 0.02f, strictErrors: strict);
        var o = host.Runtime.CreateObject("Target");
        return (host, o, o.AddComponent<Receiver>());
    }

    [Theory]
    [InlineData("Ping", null, "Ping")]
    [InlineData("Score", 40, "Score 40")]
    [InlineData("Named", "Ada", "Named Ada")]
    [InlineData("Named", null, "Named nobody")]
    [InlineData("Overloaded", null, "Overloaded()")]
    [InlineData("Overloaded", 7, "Overloaded(7)")]
    [InlineData("Overloaded", "text", "Overloaded()")] // no one-argument form takes text
    [InlineData("Ping", 5, "Ping")]                    // an argument nobody takes is dropped
    public void A_message_reaches_the_method_of_that_name(string message, object? argument, string expected)
    {
        var (host, o, r) = Make();
        using var _ = host;
        o.SendMessage(message, argument);
        Assert.Equal([expected], r.Got);
    }

    [Fact]
    public void A_message_reaches_every_component_of_the_object_that_knows_it()
    {
        var (host, o, r) = Make();
        using var _ = host;
        var other = o.AddComponent<OtherReceiver>();
        // Sent through one component, yet it reaches the other components of the same object too.
        r.SendMessage("Ping");
        Assert.Equal(["Ping"], r.Got);
        Assert.Equal(1, other.Pings);
    }

    [Fact]
    public void A_method_returning_a_routine_is_started_as_one()
    {
        var (host, o, r) = Make();
        using var _ = host;
        host.Step();
        o.SendMessage("Blink");
        // The first turn runs during the send itself, still in frame 1. Frames 2 and 3 bring the
        // other two, and the spare frames show that nothing follows once the loop ends.
        host.Step(4);
        Assert.Equal(["Blink 0 at 1", "Blink 1 at 2", "Blink 2 at 3"], r.Got);
    }

    [Fact]
    public void An_unknown_message_is_ignored()
    {
        var (host, o, r) = Make();
        using var _ = host;
        o.SendMessage("NoSuchThing", 3);
        o.SendMessage("NoSuchThing");
        Assert.Empty(r.Got);
        Assert.Equal(0, host.Runtime.ErrorCount);
    }

    [Fact]
    public void Inactive_objects_and_objects_under_inactive_parents_receive_nothing()
    {
        var (host, o, r) = Make();
        using var _ = host;
        o.SetActive(false);
        // Messages to an inactive object are dropped, not kept: after everything is active again,
        // only the last send is in the list.
        o.SendMessage("Ping");
        o.SetActive(true);
        var parent = host.Runtime.CreateObject("Parent");
        o.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        o.SendMessage("Ping");
        Assert.Empty(r.Got);
        parent.SetActive(true);
        o.SendMessage("Ping");
        Assert.Equal(["Ping"], r.Got);
    }

    [Fact]
    public void A_failing_receiver_is_reported_and_the_others_still_get_the_message()
    {
        var (host, o, r) = Make(strict: false);
        using var _ = host;
        // Placed between the two receivers, so the ping counted by the last one shows that
        // delivery went on after the failure.
        o.AddComponent<Failing>();
        var other = o.AddComponent<OtherReceiver>();
        o.SendMessage("Ping");
        Assert.Equal(["Ping"], r.Got);
        Assert.Equal(1, other.Pings);
        Assert.Equal(1, host.Runtime.ErrorCount);
        // Tests for the exact type, so the error recorded is the one thrown by the method and not
        // a wrapper from the call by name.
        Assert.IsType<InvalidOperationException>(host.Runtime.FirstError);
        Assert.True(host.Log.Contains("ping failed"));
    }
}
