/*
 * Checks that one press of the back key is acted on once, both by a single GoBack and when two
 * handlers are live together. Objects are wired first, the host is stepped, and only then is the
 * key pressed; the results are read from recorded calls, active flags and the debug log.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Presentation;

namespace Blockwalk.Game.Tests.Presentation;

public sealed class GoBackTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so recorders on different objects write to one list and the order between them
        /// shows. It also outlives a test, so the user clears it first.
        /// </summary>
        public static readonly List<string> Heard = new();
        public void First() => Heard.Add(GameObject.Name + ".First");
        public void Second() => Heard.Add(GameObject.Name + ".Second");
    }

    [Fact]
    public void One_press_sends_the_messages_in_order_then_switches_off_then_on_and_holding_does_nothing_more()
    {
        Recorder.Heard.Clear();
        var a = new GameObject("A");
        a.AddComponent<Recorder>();
        var b = new GameObject("B");
        b.AddComponent<Recorder>();
        var off = new GameObject("Off");
        var on = new GameObject("On");
        on.SetActive(false);
        var back = new GameObject("Back").AddComponent<GoBack>();
        // B comes before A, the reverse of their creation, so the result can only follow the
        // array's order.
        back.goBack = new[] { new BackDatas { ob = b, methode = "Second" }, new BackDatas { ob = a, methode = "First" } };
        back.toDisable = new GameObject?[] { off };
        back.toEnable = new GameObject?[] { on };
        host.Step();

        host.PressBack();
        // Several frames pass after the single press; a repeat in any of them would add messages
        // or a second log line.
        host.RunFrames(5);

        Assert.Equal(new[] { "B.Second", "A.First" }, Recorder.Heard);
        Assert.False(off.ActiveSelf);
        Assert.True(on.ActiveSelf);
        Assert.Single(host.Log.Debugs, l => l == "Click by escape");
    }

    [Fact]
    public void Two_back_handlers_live_at_once_share_one_press()
    {
        var first = new GameObject("First").AddComponent<GoBack>();
        var second = new GameObject("Second").AddComponent<QuitGame>();
        host.Step();
        host.PressBack();
        host.Step();
        Assert.Single(host.Log.Debugs, l => l == "Click by escape");
        // GoBack was created first and the press did not reach QuitGame as well, or a quit would
        // have been requested.
        Assert.False(host.Runtime.QuitRequested);
        Assert.NotNull(first);
        Assert.NotNull(second);
    }
}
