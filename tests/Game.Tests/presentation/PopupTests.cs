using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Presentation;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.Presentation;

/// <summary>The developers' pop-up list, played in its own scene with real presses on the 1920 x 1080 screen.</summary>
public sealed class PopupTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ImmediateGui gui;
    private readonly GeneratePopUp popup;

    public PopupTests()
    {
        new BlockwalkGame().RegisterScenes(host.Runtime);
        host.Runtime.StartScene(SceneList.Popup);
        host.Step();
        var found = host.Scene.Find("PopUp")!;
        gui = found.GetComponent<ImmediateGui>()!;
        popup = found.GetComponent<GeneratePopUp>()!;
    }

    public void Dispose() => host.Dispose();

    // The interface counts from the screen's top-left corner, y down; touches from the bottom-left, y up.
    private static Vector2 Screen(float x, float y) => new(x, 1080 - y);

    private string[] Texts() => gui.Draws.Where(d => d.Text.Length > 0).Select(d => d.Text).ToArray();

    private ImmediateGui.Draw Drawn(string text) => Assert.Single(gui.Draws, d => d.Text == text);

    // Entries are 24 units high: one line of the list's 14-unit text and 4 of padding above and below.
    private static float EntryMiddle(int i) => 100 + 24 * i + 12;

    [Fact]
    public void A_press_opens_the_list_over_the_button_and_its_release_picks_the_entry_under_it()
    {
        Assert.Equal(new[] { "Click me!" }, Texts());
        Assert.Equal(new Rect(50, 100, 100, 20), Drawn("Click me!").Position);

        host.BeginTouch(0, Screen(100, 110));
        host.Step();
        Assert.True(popup.showList);
        Assert.False(popup.picked);
        Assert.Equal(new[] { "Click me!", "Foo", "Bar", "Thing1", "Thing2", "Thing3" }, Texts());
        for (int i = 0; i < 5; i++)
            Assert.Equal(new Rect(50, 100 + 24 * i, 100, 24), Drawn(popup.list[i]).Position);
        Assert.Contains(gui.Draws, d => d.Text == "" && d.Position == new Rect(50, 100, 100, 120)); // the list's box
        Assert.True(Drawn("Foo").Hover); // pressed on: drawn on the white picture

        // The open list lies over the button: letting go there picks its first entry.
        host.EndTouch(0, Screen(100, 110));
        host.Step();
        Assert.True(popup.picked);
        var label = Drawn("You picked Foo!");
        Assert.Equal(new Rect(50, 70, 400, 20), label.Position);
    }

    [Fact]
    public void Each_later_pick_names_its_entry_and_the_list_stays_open()
    {
        host.Tap(Screen(100, 110));
        host.RunFrames(2);
        foreach (int i in new[] { 3, 1, 4 })
        {
            host.Tap(Screen(60, EntryMiddle(i)));
            host.RunFrames(2);
            Assert.Equal(i, popup.listEntry);
            Assert.True(popup.showList);
            Assert.Single(gui.Draws, d => d.Text == "You picked " + popup.list[i] + "!");
        }
        // A release away from the entry it was pressed on picks nothing new.
        host.BeginTouch(0, Screen(60, EntryMiddle(0)));
        host.Step();
        host.EndTouch(0, Screen(300, EntryMiddle(0)));
        host.RunFrames(2);
        Assert.Equal(4, popup.listEntry);
    }
}
