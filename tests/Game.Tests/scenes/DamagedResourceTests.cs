/*
 * Starts the game headless on damaged resources and checks both what reaches the error log and
 * what still works. The rig test and the decoration test have ResourcesWith lay out a temporary
 * folder that mirrors the shipped one except for a single file, then hand its path to the host
 * through RuntimeOptions. The cell size test needs no folder, since it parses its list from a
 * string. xUnit makes a new instance for each case, so the cases share no folder, and Dispose
 * removes it once the case's host is gone.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>
/// Shipped resources that cannot be used: one line naming the file, and the game goes on with what it
/// can show instead of an exception.
/// </summary>
public sealed class DamagedResourceTests : IDisposable
{
    /// <summary>
    /// Only a path at this point: the folder appears when ResourcesWith runs.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "blockwalk-damaged-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that never called ResourcesWith have no folder, and Delete throws on a missing
        // one. The recursive delete removes the links themselves and does not follow them, so the
        // shipped files stay.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    // The shipped resources seen through links, with one file replaced (or left out when null).
    private string ResourcesWith(string relative, string? text)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(shipped, file);
            var target = Path.Combine(root, rel);
            // Made even for the file that is left out below, because WriteAllText creates no
            // folders.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // The match is exact, so callers build the path with Path.Combine to get the
            // platform's separator. A spelling that missed here would leave a link in place, and
            // the write below would go through it into the shipped file.
            if (rel != relative) File.CreateSymbolicLink(target, file);
        }
        if (text is not null) File.WriteAllText(Path.Combine(root, relative), text);
        return root;
    }

    private static string ShippedRig() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Character", "rig.xml"));

    /// <summary>
    /// The first value picks an arm of Rig, the second must appear in the logged error. A new row
    /// needs its own arm, or Rig throws.
    /// </summary>
    public static TheoryData<string, string> DamagedRigs() => new()
    {
        { "missing", "it is missing" },
        { "not XML", "" },
        { "cut in half", "" },
        { "no height", "height" },
        { "a bone on a point its parent lacks", "hangs on a point" },
        { "no holding hand", "no hand holds the goal" },
    };

    private static string? Rig(string kind)
    {
        var rig = ShippedRig();
        // Each arm spoils the shipped text in one way. For the bone case, at="Arm.tip" would
        // become at="Arm.nowhere": the part before the dot is kept, so only the point is unknown.
        // A pattern that matches nothing returns the rig unspoiled.
        return kind switch
        {
            "missing" => null,
            "not XML" => "\u0001\u0002 not a rig",
            "cut in half" => rig[..(rig.Length / 2)],
            "no height" => System.Text.RegularExpressions.Regex.Replace(rig, "heightPixels=\"[^\"]*\"", "heightPixels=\"0\""),
            "a bone on a point its parent lacks" => System.Text.RegularExpressions.Regex.Replace(rig, "at=\"([A-Za-z_]+)\\.[A-Za-z_]+\"", "at=\"$1.nowhere\""),
            "no holding hand" => rig.Replace("HandHold", "HandGone", StringComparison.Ordinal),
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [MemberData(nameof(DamagedRigs))]
    public void A_rig_that_cannot_be_used_is_named_once_and_the_level_still_opens_and_plays(string kind, string why)
    {
        using var host = new HeadlessHost(new RuntimeOptions { ResourcesRoot = ResourcesWith(Path.Combine("Character", "rig.xml"), Rig(kind)) });
        host.Enter();
        var area = PlayArea.Build();
        TransitionOverlay.Build(area.Camera);
        var launcher = LevelLauncher.Create(area, "Playground");
        bool shown = false;
        launcher.Shown += _ => shown = true;
        Assert.True(host.RunUntil(() => shown, 600), string.Join("\n", host.Log.Errors));
        // The bear walks to the goal unseen: touching it starts the walk.
        host.RunSeconds(4f);
        var goal = launcher.manager!.ObjectToReach!;
        var at = area.Camera.WorldToScreenPoint(goal.Transform.Position);
        host.Tap(new System.Numerics.Vector2(at.X, at.Y));
        Assert.True(host.RunUntil(() => area.Mode.currentState == GameMode.States.Resolve, 120), "the walk never started");
        host.RunSeconds(2f);
        // Read after the walk, so that a second report made while opening or walking breaks the
        // count of one.
        var errors = host.Log.Errors.ToList();
        Assert.True(errors.Count == 1, string.Join("\n", errors));
        Assert.Contains("'Character/rig.xml' cannot be used", errors[0]);
        Assert.Contains(why, errors[0]);
    }

    /// <summary>
    /// NaN and Infinity are valid floats, so parsing alone does not rule them out. The world beside
    /// the bad size must survive, and the error must quote the refused text.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-256")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void A_worlds_list_with_a_cell_size_that_is_no_size_keeps_the_usual_one_with_one_line(string cellPixels)
    {
        using var host = new HeadlessHost();
        host.Enter();
        var manifest = WorldsManifest.Parse("<Worlds cellPixels=\"" + cellPixels + "\"><World name=\"Meadow\"/></Worlds>");
        Assert.Equal(256f, manifest.CellPixels);
        Assert.Single(manifest.Worlds);
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("worlds.xml", error);
        Assert.Contains(cellPixels, error);
    }

    // What a level manager is handed, by value where the two roads build their own copies of a world's art.
    private static string ArtOf(LevelManager lm)
    {
        static string Picture(Sprite? s) => s is null ? "none" : $"{s.Texture?.Name} {s.Rect.width}x{s.Rect.height} ppu {s.PixelsPerUnit} pivot {s.Pivot}";
        // An object without a PrefabPositionReference also reads "none", just as a null one does.
        static string Template(GameObject? go) => go?.GetComponent<PrefabPositionReference>() is { } r
            ? $"{go.Name}: {Picture(go.GetComponent<SpriteRenderer>()?.Sprite)} {r.topRight} {r.topLeft} {r.bottomMid} {r.offsetCenter}"
            : "none";
        return string.Join("\n", new[]
        {
            "world " + lm.idCurrentWorld, "ground edge " + lm.groundEdge,
            Template(lm.backGround), Template(lm.margingLeft), Template(lm.margingRigth),
            "in floor: " + string.Join(" | ", lm.ObjectInFloor.Select(Picture)),
            "on floor: " + string.Join(" | ", lm.ObjectOnFloor.Select(Picture)),
            "floor top " + Picture(lm.OnFloorSprite), "colours " + lm.FloorColor + " " + lm.InventoryColor, "sheet " + lm.spriteSheetName,
        });
    }

    [Fact]
    public void A_missing_decoration_picture_leaves_a_level_opened_on_its_own_wired_as_its_button_wires_it()
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Worlds", "worlds.xml"));
        // Replace returns its input unchanged when nothing matches, so without this check the test
        // could run on an undamaged list.
        Assert.Contains("Worlds/Meadow/OnFloor_Tulip", shipped);
        var worlds = shipped.Replace("Worlds/Meadow/OnFloor_Tulip", "Worlds/Meadow/OnFloor_Gone", StringComparison.Ordinal);
        using var host = new HeadlessHost(new RuntimeOptions { ResourcesRoot = ResourcesWith(Path.Combine("Worlds", "worlds.xml"), worlds) });
        host.Enter();
        ProfileFiles.EnsureFolder();
        // Pairs each world's name with the default locks of its levels, in list order, as the new
        // profile's starting progress.
        var progress = WorldsManifest.Load().Worlds.Select(w => (w.Name, (IReadOnlyList<bool>)w.Levels.Select(l => l.DefaultLocked).ToArray())).ToArray();
        Assert.True(ProfileFiles.Create(ProfileData.CreateNew("Mia", new Color(0, 1, 0, 1), true, progress)));
        var scene = MainScene.Build();
        host.RunFrames(3);
        host.Tap(scene.ProfileScreen.Parts.Play.GetComponent<UIRect>()!.ScreenRect.Center);
        host.Step();
        // Index 0 is compared with "Meadow_1" below, so Meadow has to stay the first world.
        var byButton = scene.WorldMenu.Parts.Manager.worldInfos[0].levelManager!;
        var onItsOwn = LevelStage.ForLevel(scene.LevelStage.Area, "Meadow_1")!;

        Assert.Equal(ArtOf(byButton), ArtOf(onItsOwn));
        // The missing picture keeps its place on both: the floor's row leaves that spot empty.
        Assert.Equal(1, byButton.ObjectOnFloor.Count(p => p is null));
        // Unlike the art, these are compared as objects, not through a text description.
        Assert.Equal(
            new object?[] { byButton.tumko, byButton.map, byButton.grid, byButton.blocBase, byButton.floor, byButton.Inventory },
            new object?[] { onItsOwn.tumko, onItsOwn.map, onItsOwn.grid, onItsOwn.blocBase, onItsOwn.floor, onItsOwn.Inventory });
        // Two nulls would pass the comparison above. Checking one side is enough, as the other has
        // just been found equal.
        Assert.All(new object?[] { byButton.tumko, byButton.map, byButton.grid, byButton.blocBase, byButton.floor, byButton.Inventory }, Assert.NotNull);
        Assert.Contains("World picture 'Worlds/Meadow/OnFloor_Gone' is missing", host.Log.Errors);
    }
}
