/*
 * Follows the promotion button from the question it sends to the panel it opens. The service
 * answers with a picture address and a link on two lines; the button is ready once its picture has
 * come and the first second of the scene is over, and shows only when the banners are placed as
 * well. The tests set the answer or hold it back, start a visit and run frames until the state
 * they need is reached. Downloads take real time while the button's wait counts scene time, so
 * both kinds of waiting occur.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Promotion;

namespace Blockwalk.Game.Tests.Promotion;

[Collection(Blockwalk.Game.Tests.RealTimeCollection.Name)]
public class SearchAdInfosTests
{
    /// <summary>
    /// A store marked as in use decides the name even when isAmazon is set, as the third row shows;
    /// isAmazon matters only when none is marked, which -1 stands for.
    /// </summary>
    [Theory]
    [InlineData(false, -1, "android")]
    [InlineData(true, -1, "amazon")]
    [InlineData(true, 1, "market2")]
    [InlineData(false, 0, "market")]
    public void The_question_names_the_store_in_use(bool isAmazon, int storeInUse, string expected)
    {
        using var f = new PromoFixture();
        // configure runs after the region is built and before its first frame, so the store is
        // chosen before the question goes out.
        f.Visit(configure: r =>
        {
            r.Button.isAmazon = isAmazon;
            if (storeInUse >= 0) r.Button.stores[storeInUse].use = true;
        });
        Assert.True(f.RunUntil(() => !f.Queries.IsEmpty));
        Assert.Equal("?platform=" + expected, f.Queries.Single());
    }

    /// <summary>
    /// Blank lines are not counted and both kinds of line ending work, but a third line with text
    /// makes the whole answer void.
    /// </summary>
    [Theory]
    [InlineData("{pic}\n{link}", true)]
    [InlineData("{pic}\n\n\n{link}\n\n", true)]
    [InlineData("{pic}\r\n{link}\r\n", true)]
    [InlineData("{pic}\n{link}\nextra", false)]
    [InlineData("{pic}", false)]
    [InlineData("", false)]
    public void Only_an_answer_of_exactly_two_lines_fetches_the_picture(string answer, bool fetched)
    {
        using var f = new PromoFixture();
        var pic = f.Picture("button", 20, 20);
        f.Info = answer.Replace("{pic}", pic).Replace("{link}", "https://store.example/button");
        f.Visit();
        f.UntilPlaced();
        // When no picture is expected the condition holds at once, so those rows do not wait ten
        // seconds for nothing.
        Assert.True(f.RunUntil(() => f.Region!.Button.IsReady || !fetched, 10));
        // Goes past the button's first second, so a button that should stay hidden has had its
        // chance to show.
        f.Host!.RunSeconds(1.2f);
        Assert.Equal(fetched ? 1 : 0, f.HitsOf(pic));
        Assert.Equal(fetched, f.Region!.Button.IsShown);
        if (fetched) Assert.Equal("https://store.example/button", f.Region.Button.Link);
    }

    /// <summary>
    /// The longer side keeps scale 1 and the other shrinks by the ratio: 200 x 100 gives 100 / 200
    /// = 0.5 for the height.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 1, 0.5f)]
    [InlineData(100, 200, 0.5f, 1)]
    [InlineData(64, 64, 1, 1)]
    public void The_button_keeps_the_proportions_of_its_picture(int w, int h, float sx, float sy)
    {
        using var f = new PromoFixture();
        f.Info = f.Picture("button", w, h) + "\nhttps://store.example/button";
        f.Visit();
        Assert.True(f.RunUntil(() => f.Region!.Button.IsReady));
        Assert.Equal(new Vector3(sx, sy, 1), f.Region!.Button.Transform.LocalScale);
    }

    [Fact]
    public void A_picture_that_comes_early_waits_for_the_first_second_and_for_the_banners()
    {
        using var f = new PromoFixture();
        // Each source holds back one answer until the test releases it, which fixes the order in
        // which button data and list arrive.
        var listGate = new TaskCompletionSource();
        var infoGate = new TaskCompletionSource();
        var pic = f.Picture("button", 30, 30);
        f.Serve(PromoFixture.InfoPath, async ctx =>
        {
            await infoGate.Task;
            await Blockwalk.Engine.Tests.Net.LocalHttpServer.Write(ctx, System.Text.Encoding.UTF8.GetBytes(pic + "\nhttps://store.example/button"));
        });
        f.Serve(PromoFixture.ListPath, async ctx =>
        {
            await listGate.Task;
            await Blockwalk.Engine.Tests.Net.LocalHttpServer.Write(ctx, System.Text.Encoding.UTF8.GetBytes(""));
        });
        f.Visit();
        var button = f.Region!.Button;
        // Visit has already run one frame, so one frame less brings the scene to 0.3 seconds.
        f.Host!.RunSeconds(0.3f - f.Host.FrameTime);
        infoGate.SetResult();
        // Waiting for no pending downloads would never end here, because the list is still held
        // back.
        Assert.True(f.RunUntil(() => f.HitsOf(pic) == 1 && Downloader.Current.PendingCount <= 2));
        // The picture is there well before one second of the scene: the button still waits for the rest of it.
        Assert.True(Time.TimeSinceLevelLoad < 0.9f, "the picture took too long to come for this check: " + Time.TimeSinceLevelLoad);
        // The small margin allows for rounding in the summed frame times, so the loop does not
        // demand "not ready" in the frame that completes the second.
        while (Time.TimeSinceLevelLoad < 1f - 1e-4f)
        {
            Assert.False(button.IsReady, "ready at " + Time.TimeSinceLevelLoad);
            f.Host.Step();
        }
        f.Host.RunFrames(2);
        Assert.True(button.IsReady);
        // Ready, but the banners are not placed yet: still hidden.
        f.Host.RunSeconds(1);
        Assert.False(button.IsShown);
        // The list released here is empty: banners count as placed even when there are none to
        // show, and the button may then appear.
        listGate.SetResult();
        f.UntilPlaced();
        Assert.True(button.IsShown);
    }

    [Fact]
    public void Touching_the_shown_button_opens_and_closes_the_panel()
    {
        using var f = new PromoFixture();
        f.Info = f.Picture("button", 30, 30) + "\nhttps://store.example/button";
        f.Visit();
        var image = f.Region!.Button.GetComponent<UIImage>()!;
        // Hidden, it takes no press.
        f.Tap(image);
        Assert.False(f.Region.Panel.ActiveSelf);
        f.UntilPlaced();
        // UntilPlaced speaks only for banners and downloads; the button may still be waiting for
        // the end of its first second.
        Assert.True(f.RunUntil(() => f.Region.Button.IsShown));
        f.Tap(image);
        Assert.True(f.Region.Panel.ActiveInHierarchy);
        Assert.False(f.Region.Button.OnRelease());
        // The panel is closed directly, so the next tap has to open it again by itself.
        f.Region.Panel.SetActive(false);
        f.Tap(image);
        Assert.True(f.Region.Panel.ActiveInHierarchy);
    }

    [Fact]
    public void In_the_play_scene_the_button_belongs_to_the_profile_screen()
    {
        using var f = new PromoFixture();
        f.List = string.Join("&", PromoFixture.Img(f.Picture("m", 30, 10)), PromoFixture.Link("https://store.example/main"));
        f.Info = f.Picture("button", 30, 30) + "\nhttps://store.example/button";
        f.Visit(playScene: true).UntilPlaced();
        var image = f.Region!.Button.GetComponent<UIImage>()!;
        Assert.True(f.RunUntil(() => f.Region.Button.IsShown));
        Assert.True(image.GameObject.ActiveInHierarchy);

        // Switching off the root of the profile screen must take the button with it, and switching
        // it on again must bring it back able to take a press.
        f.Scene!.ProfileScreen.Root.SetActive(false);
        f.Host!.Step();
        Assert.False(image.GameObject.ActiveInHierarchy);
        f.Scene.ProfileScreen.Root.SetActive(true);
        f.Host.Step();
        f.Tap(image);
        Assert.True(f.Region.Panel.ActiveInHierarchy);
        Assert.Equal(new[] { -1 }, f.ShownBanners());

        // The back key puts the gate away, then the panel, and never reaches the profile screen behind.
        f.Tap(f.Region.MainBanner);
        Assert.True(f.Region.Gate.GameObject.ActiveInHierarchy);
        // Each press of the back key is followed by a frame before its effect is checked, and each
        // may put away one layer only.
        f.Host.PressBack();
        f.Host.Step();
        Assert.False(f.Region.Gate.GameObject.ActiveSelf);
        Assert.True(f.Region.Panel.ActiveSelf);
        f.Host.PressBack();
        f.Host.Step();
        Assert.False(f.Region.Panel.ActiveSelf);
        Assert.False(f.Host.Runtime.QuitRequested);
        // The "escape" line stands for a press that got past the panel. It must be missing after
        // two presses and present after the third, so this check cannot pass merely because the
        // line is never written.
        Assert.DoesNotContain(f.Host.Log.Debugs, l => l.Contains("escape", StringComparison.Ordinal));
        f.Host.PressBack();
        f.Host.Step();
        Assert.Contains(f.Host.Log.Debugs, l => l.Contains("escape", StringComparison.Ordinal));
        Assert.Empty(f.Host.Log.Errors);
    }
}
