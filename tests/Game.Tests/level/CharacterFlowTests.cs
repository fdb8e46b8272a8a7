using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Tests.Worlds;
using Blockwalk.Game.Worlds;
using static Blockwalk.Game.Core.GameMode.States;

namespace Blockwalk.Game.Tests.Level;

/// <summary>
/// A won level and what follows: the victory with the goal in the hand, the win written to the profile,
/// then the next level of the world or the way back to the menu, through the real world manager,
/// level managers and screen transition. The levels are flat walks ("Fixture_Walk_1", "Fixture_Walk_2").
/// </summary>
public sealed class CharacterFlowTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();
    private MenuFixture menu = null!;
    private PlayArea area = null!;

    public CharacterFlowTests() => Swipe.ResetStatics();

    public void Dispose() => host.Dispose();

    /// <summary>The world menu of one world ("Fixture_Walk") and the stage, wired as the play scene wires them.</summary>
    private void Build(int levels, Action<ProfileData>? profile = null)
    {
        menu = new MenuFixture(("Fixture_Walk", levels, 2));
        var camera = Camera.Main!;
        camera.OrthographicSize = LevelStage.MenuCameraSize;
        area = PlayArea.Build(camera: camera);
        TransitionOverlay.Build(area.Camera);
        var m = menu.Manager;
        m.map = area.Map;
        m.grid = area.Grid;
        m.inventory = area.Inventory;
        m.realFloor = area.Decor.Floor;
        m.blocRef = area.Decor.BlockTemplate;
        m.tumko = area.Walker.Enter;
        area.Walker.Enter.worldManager = m;
        area.Walker.Enter.ButtonsMenu = menu.ButtonsMenu;
        area.Walker.Enter.ButtonBack = menu.ButtonBack;
        host.Step();
        menu.WriteProfile(change: profile);
        m.CreateWorlds();
        host.Step();
        // Hidden with the world menu while a level is played: only the way back shows them again.
        menu.ButtonsMenu.SetActive(false);
        menu.ButtonBack.SetActive(false);
    }

    private LevelManager Manager => menu.World(0).GetComponent<LevelManager>()!;

    private int Shown => host.Log.Infos.Count(l => l == "CallBack, LevelIsReady");

    private void Launch(int level)
    {
        int before = Shown;
        menu.Level(0, level).EditLevelManager();
        Assert.True(host.RunUntil(() => Shown > before && area.Mode.currentState == Preparation, 600), "the level was never shown");
    }

    private void TapGoal()
    {
        var s = area.Camera.WorldToScreenPoint(Manager.ObjectToReach!.Transform.Position);
        host.Tap(new Vector2(s.X, s.Y));
    }

    /// <summary>Touches the goal and lets the bear walk to it; the game time when the victory begins.</summary>
    private float Win()
    {
        TapGoal();
        Assert.Equal(Resolve, area.Mode.currentState);
        Assert.True(host.RunUntil(() => area.Mode.currentState == FinishAnimation, 900), "the walk never won");
        return Time.GameTime;
    }

    [Fact]
    public void The_victory_holds_the_goal_up_then_the_next_level_follows_three_seconds_later_without_the_menu()
    {
        Build(levels: 2);
        Launch(0);
        var goal = Manager.ObjectToReach!;
        float won = Win();

        // In the front hand, upright, smaller, and drawn with the bear.
        var hand = area.Walker.Success.hand!;
        Assert.Same(hand.Transform, goal.Transform.Parent);
        Assert.Equal(Vector3.Zero, goal.Transform.LocalPosition);
        host.RunSeconds(0.5f);
        Assert.Equal("Victory", area.Walker.Animator.GetCurrentAnimatorStateInfo().Name);
        Assert.InRange(goal.Transform.EulerAngles.Z, -1f, 1f);
        var bear = area.Walker.Rig.Transform.Find("Body")!.Position;
        Assert.True(goal.Transform.Position.Y > bear.Y, "the goal is not held up");

        Assert.True(host.RunUntil(() => Manager.idCurrentLvl == 1, 400), "the next level never started");
        Assert.InRange(Time.GameTime - won, 3f, 3.1f);
        Assert.True(host.RunUntil(() => Shown == 2, 600), "the next level was never shown");
        Assert.True(goal == null, "the held goal outlived the victory");
        Assert.EndsWith("Fixture_Walk_2.xml", Manager.levelPath);
        Assert.Equal(Preparation, area.Mode.currentState);
        Assert.False(menu.ButtonsMenu.ActiveSelf);
        Assert.NotSame(goal, Manager.ObjectToReach);

        var levels = menu.ReadProfile().difficultyData![0].worldData![0].infosLevels!;
        Assert.True(levels[0].isDone);
        Assert.False(levels[1].isLocked);
        Assert.False(levels[1].isDone);
    }

    [Fact]
    public void Winning_the_last_level_with_every_level_done_goes_back_to_the_menu_for_the_story()
    {
        Build(levels: 1);
        Launch(0);
        Win();
        Assert.True(area.Walker.Enter.paused);
        Assert.True(host.RunUntil(() => area.Walker.Enter.isExiting, 400), "the bear never left the level");
        Assert.False(area.Walker.Enter.paused);
        // The level manager is told to play the story on the way back, instead of showing the menu buttons.
        Assert.True(Manager.playStory);
        Assert.True(host.RunUntil(() => !Manager.playStory, 600), "the way back to the menu never ended");
        host.RunSeconds(1f);
        Assert.False(menu.ButtonsMenu.ActiveSelf);
        Assert.True(menu.ReadProfile().difficultyData![0].worldData![0].infosLevels![0].isDone);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Winning_the_last_level_with_a_level_left_to_do_goes_back_to_the_menu_after_the_victory(bool music)
    {
        Build(levels: 2);
        Launch(1);
        if (!music) area.Walker.Music.Stop();
        float won = Win();
        Assert.Equal(music, area.Walker.Enter.paused);
        // Never stuck in the victory pose: the way back is taken once the victory ends, music or not.
        Assert.True(host.RunUntil(() => area.Walker.Enter.isExiting, 400), "the bear stayed in its victory pose");
        Assert.InRange(Time.GameTime - won, 3f, 3.1f);
        Assert.True(host.RunUntil(() => menu.ButtonsMenu.ActiveSelf, 600), "the menu buttons never came back");
        Assert.True(menu.ButtonBack.ActiveSelf);
        Assert.False(menu.Story(0).ActiveSelf);
        Assert.False(area.Walker.Music.IsPlaying);
        Assert.True(area.Walker.Enter.firstPlaying);
        var levels = menu.ReadProfile().difficultyData![0].worldData![0].infosLevels!;
        Assert.True(levels[1].isDone);
        Assert.False(levels[0].isDone);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_while_the_victory_holds_waits_for_the_win_then_goes_to_the_menu_not_the_next_level(bool music)
    {
        Build(levels: 2);
        Launch(0);
        if (!music) area.Walker.Music.Stop();
        float won = Win();
        var enter = area.Walker.Enter;
        host.RunSeconds(0.5f);
        enter.GoBackToMenu();
        Assert.False(enter.isExiting);
        Assert.True(enter.leaveAsked);
        Assert.Equal(FinishAnimation, area.Mode.currentState);

        Assert.True(host.RunUntil(() => enter.isExiting, 400), "the bear never left the level");
        Assert.InRange(Time.GameTime - won, 3f, 3.1f);
        Assert.True(host.RunUntil(() => menu.ButtonsMenu.ActiveSelf && menu.ButtonBack.ActiveSelf, 600), "the menu buttons never came back");
        Assert.EndsWith("Fixture_Walk_1.xml", Manager.levelPath);
        Assert.Equal(1, Shown);
        Assert.False(Manager.playStory);
        Assert.False(area.Walker.Music.IsPlaying);
        var levels = menu.ReadProfile().difficultyData![0].worldData![0].infosLevels!;
        Assert.True(levels[0].isDone);
        Assert.False(levels[1].isLocked);

        // What is left of the victory's music pause does not start the music again in the menu.
        host.RunSeconds(4f);
        Assert.False(area.Walker.Music.IsPlaying);
        Assert.False(enter.paused);
    }

    [Fact]
    public void Leaving_after_winning_a_level_of_a_world_already_done_brings_the_menu_buttons_back_without_a_story()
    {
        Build(levels: 2, profile: p =>
        {
            foreach (var level in p.difficultyData![0].worldData![0].infosLevels!) (level.isDone, level.isLocked) = (true, false);
        });
        Launch(0);
        Win();
        host.RunSeconds(0.5f);
        area.Walker.Enter.GoBackToMenu();
        Assert.True(host.RunUntil(() => menu.ButtonsMenu.ActiveSelf, 900), "the menu buttons never came back");
        Assert.False(menu.Manager.playStory);
        Assert.False(menu.Story(0).ActiveSelf);
    }
}
