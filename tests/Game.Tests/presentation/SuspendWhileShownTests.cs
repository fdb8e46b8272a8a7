using Blockwalk.Engine;
using Blockwalk.Game.Presentation;

namespace Blockwalk.Game.Tests.Presentation;

public sealed class SuspendWhileShownTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public void Dispose() => host.Dispose();

    [Theory]
    // Which panels are shown and hidden, in order, and whether the screen's back key is on afterwards.
    [InlineData("+editor", false)]
    [InlineData("+editor -editor", true)]
    [InlineData("+editor +quit -quit", false)] // the editor still shows: its screen stays silent
    [InlineData("+quit +editor -quit", false)] // a press through the closing quit panel opened the editor
    [InlineData("+quit +editor -quit -editor", true)]
    [InlineData("+editor -editor -editor +quit -quit", true)] // a second hide changes nothing
    public void The_screen_comes_back_only_when_the_last_panel_over_it_goes(string steps, bool screenOn)
    {
        var screen = new GameObject("ScreenBack");
        var panels = new Dictionary<string, GameObject>();
        foreach (var name in new[] { "editor", "quit" })
        {
            var panel = new GameObject(name);
            panel.SetActive(false);
            panel.AddComponent<SuspendWhileShown>().suspended = screen;
            panels[name] = panel;
        }
        host.Step();

        foreach (var step in steps.Split(' '))
        {
            panels[step[1..]].SetActive(step[0] == '+');
            host.Step();
        }

        Assert.Equal(screenOn, screen.ActiveSelf);
    }
}
