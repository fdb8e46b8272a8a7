using System.Diagnostics;
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Solver;
using Blockwalk.Game.Tests.Levels;
using Blockwalk.Game.Worlds;
using Xunit.Abstractions;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>The editor's badge, with levels made by touch: its answer is the level tool's, and its way wins in the game.</summary>
public sealed class WorkshopBadgeTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();
    private readonly ITestOutputHelper output;

    public WorkshopBadgeTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => host.Dispose();

    private MainScene OpenEditor()
    {
        ProfileFiles.EnsureFolder();
        var worlds = WorldsManifest.Load().Worlds.Select(w => (w.Name, (IReadOnlyList<bool>)w.Levels.Select(l => l.DefaultLocked).ToArray())).ToArray();
        Assert.True(ProfileFiles.Create(ProfileData.CreateNew("Mia", new Color(0, 1, 0, 1), true, worlds)));
        var scene = MainScene.Build();
        host.RunFrames(3);
        Tap(scene.ProfileScreen.Parts.Play);
        Tap(scene.Workshop.Open);
        Tap(scene.Workshop.New);
        Assert.True(scene.Workshop.Editor.Screen.ActiveSelf);
        return scene;
    }

    private void Tap(Component c) => Tap(c.GetComponent<UIRect>()!.ScreenRect.Center);

    private void Tap(Vector2 at)
    {
        host.Tap(at);
        host.Step();
    }

    private static EditorItem? Wanted(char c) => c switch
    {
        'B' => new EditorItem(EditorKind.Ground),
        '/' => new EditorItem(EditorKind.Climb),
        '\\' => new EditorItem(EditorKind.Slide),
        'S' => new EditorItem(EditorKind.Start),
        'E' => new EditorItem(EditorKind.Goal),
        _ => null,
    };

    /// <summary>
    /// Turns the level in the editor into the board by touch alone, as a child would: the strip emptied by taps,
    /// unwanted ground dragged off the grid, the start and goal dragged to their cells, ground and stairs tapped
    /// in once chosen, and each piece chosen (turned by more taps) and tapped into the strip.
    /// </summary>
    private void Build(WorkshopEditorParts parts, string[] rows, (string Template, int Orientation, int Quantity)[] pieces)
    {
        var editor = parts.Editor;
        var level = editor.Level;
        var off = parts.Back.GetComponent<UIRect>()!.ScreenRect.Center + new Vector2(0, -120);
        while (level.Pieces.Count > 0) Tap(editor.StripImages[0].UIRect.ScreenRect.Center);
        for (int x = 0; x < 8; x++)
            for (int y = 0; y < 5; y++)
                if (level.At(x, y) is { Kind: not (EditorKind.Start or EditorKind.Goal) } there && Wanted(rows[y][x]) != there)
                    host.Drag(editor.CellCentre(x, y), off);
        foreach (var kind in new[] { 'S', 'E' })
        {
            int y = Array.FindIndex(rows, r => r.Contains(kind)), x = rows[y].IndexOf(kind);
            var from = kind == 'S' ? level.Start!.Value : level.Goal!.Value;
            if (from != (x, y)) host.Drag(editor.CellCentre(from.X, from.Y), editor.CellCentre(x, y));
        }
        for (int x = 0; x < 8; x++)
            for (int y = 0; y < 5; y++)
                if (Wanted(rows[y][x]) is { Kind: not (EditorKind.Start or EditorKind.Goal) } wanted && level.At(x, y) != wanted)
                {
                    Tap(editor.Palette.First(p => p.Item == wanted).Rect.ScreenRect.Center);
                    Tap(editor.CellCentre(x, y));
                }
        foreach (var (template, orientation, quantity) in pieces)
        {
            var slot = editor.Palette.First(p => p.Item.Template == template).Rect.ScreenRect.Center;
            for (int turn = 0; turn < 5 && editor.Selected != new EditorItem(EditorKind.Piece, template, orientation); turn++) Tap(slot);
            for (int q = 0; q < quantity; q++) Tap(editor.CellCentre(3, 0));
        }
        var made = LevelToolTests.Level(rows, pieces);
        made.world = level.World;
        Assert.Equal(made.ToXml(), level.ToLevelData().ToXml());
    }

    [Fact]
    public void The_badge_of_levels_made_by_touch_says_what_the_level_tool_says_and_its_way_wins_in_the_game()
    {
        var scene = OpenEditor();
        var parts = scene.Workshop.Editor;
        var editor = parts.Editor;
        var times = new List<double>();
        foreach (var (name, rows, pieces, verdict, fewest) in WinBadgeTests.Boards)
        {
            Build(parts, rows, pieces);
            // The last touch asked; the answer comes while frames go on, the old one shown faded meanwhile.
            var clock = Stopwatch.StartNew();
            int frames = 0;
            while (editor.BadgePending && frames < 3000)
            {
                host.Step();
                frames++;
            }
            times.Add(clock.Elapsed.TotalMilliseconds);
            output.WriteLine(FormattableString.Invariant($"{name}: {editor.Badge} after {frames} frames, {clock.Elapsed.TotalMilliseconds:0} ms"));
            var answer = editor.Badge;
            Assert.NotNull(answer);
            Assert.Equal((verdict, fewest), (answer.Verdict, answer.Pieces));
            Assert.Equal(WinBadgeTests.ToolSays(editor.Level.ToLevelData()), (WinBadgeTests.StatusOf(answer), answer.Pieces));
            // The tool ran its own runs on this thread: the game's is the current one again.
            host.Enter();
            // What the child sees: the badge's own picture, at full colour, and one little block a piece needed.
            string picture = verdict switch
            {
                BadgeVerdict.Winnable => "UI/Badge_Winnable",
                BadgeVerdict.WonWithNoPiece => "UI/Badge_WonWithNoPiece",
                _ => "UI/Badge_NotYet",
            };
            Assert.Same(Resources.Load<Sprite>(picture), parts.Badge.Sprite);
            Assert.Equal(Color.White, parts.Badge.Color);
            Assert.Equal(fewest, editor.BadgePiecesShown);
        }
        times.Sort();
        output.WriteLine(FormattableString.Invariant($"badge time per change: median {times[times.Count / 2]:0} ms, max {times[^1]:0} ms over {times.Count} boards"));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_level_is_saved_finished_only_with_the_green_tick_and_kept_unfinished_without_it()
    {
        var scene = OpenEditor();
        var parts = scene.Workshop.Editor;
        var editor = parts.Editor;
        var workshop = scene.Workshop;
        // A new level is a flat floor: won with no piece, so it is kept, unfinished.
        Assert.True(host.RunUntil(() => !editor.BadgePending, 3000));
        Assert.Equal(BadgeVerdict.WonWithNoPiece, editor.Badge!.Verdict);
        Tap(parts.Save);
        Assert.True(host.RunUntil(() => workshop.Screen.ActiveSelf, 3000), "the flat level was not saved");
        var flat = Assert.Single(workshop.Workshop.Shown);
        Assert.False(flat.Level.Level!.finished);
        Assert.NotNull(flat.Button.Transform.Find("Unfinished"));

        // Reopened, given a hole and the block that fills it: saved at once, while the badge still judges the
        // last touch, the save waits for its answer and keeps the level finished.
        Tap(flat.Button);
        var board = WinBadgeTests.Boards[0];
        Build(parts, board.Rows, board.Pieces);
        Assert.True(editor.BadgePending);
        Tap(parts.Save);
        Assert.True(host.RunUntil(() => workshop.Screen.ActiveSelf, 3000), "the winnable level was not saved");
        var saved = Assert.Single(workshop.Workshop.Shown);
        Assert.True(saved.Level.Level!.finished);
        Assert.NotNull(saved.Button.Transform.Find("Finished"));

        // The tick's way, played through "Try it" in the real level manager, wins.
        Tap(saved.Button);
        Assert.True(host.RunUntil(() => !editor.BadgePending, 3000));
        var answer = editor.Badge!;
        Assert.Equal(BadgeVerdict.Winnable, answer.Verdict);
        var level = editor.Level.ToLevelData();
        var manager = scene.WorldMenu.Parts.Manager.worldInfos[0].levelManager!;
        bool shown = false;
        manager.LevelShown += () => shown = true;
        Tap(parts.Try);
        Assert.True(host.RunUntil(() => shown, 600), "the level was never shown");
        var area = scene.LevelStage.Area;
        Assert.True(host.RunUntil(() => area.Mode.currentState == GameMode.States.Preparation && !PuzzlePieceDrag.lockGarbage
                                        && manager.inventory!.All(p => p.GetComponent<PuzzlePieceDrag>()!.statu == PuzzlePieceDrag.Estatut.WaitingInGarbage), 900),
            "the pieces never settled in the strip");
        SolutionPlayer.PlacePieces(host, area, manager.inventory!, level, answer.First!, "made");
        SolutionPlayer.TouchGoalAndWin(host, area, manager.ObjectToReach!, level, "made");
        Assert.True(host.RunUntil(() => parts.Screen.ActiveInHierarchy && !editor.Trying, 900), "the editor never came back");

        // Turned unwinnable (the strip emptied) and saved: kept, but no longer finished.
        while (editor.Level.Pieces.Count > 0) Tap(editor.StripImages[0].UIRect.ScreenRect.Center);
        Tap(parts.Save);
        Assert.True(host.RunUntil(() => workshop.Screen.ActiveSelf, 3000), "the unwinnable level was not saved");
        var kept = Assert.Single(workshop.Workshop.Shown);
        Assert.Empty(kept.Level.Level!.inventory!);
        Assert.False(kept.Level.Level.finished);
        Assert.True(!host.Log.Errors.Any(), string.Join("\n", host.Log.Errors));
    }
}
