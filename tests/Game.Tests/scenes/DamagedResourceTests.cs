using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>
/// Shipped resources that cannot be used: one line naming the file, and the game goes on with what it
/// can show instead of an exception.
/// </summary>
public sealed class DamagedResourceTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "blockwalk-damaged-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (rel != relative) File.CreateSymbolicLink(target, file);
        }
        if (text is not null) File.WriteAllText(Path.Combine(root, relative), text);
        return root;
    }

    private static string ShippedRig() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Character", "rig.xml"));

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
        var errors = host.Log.Errors.ToList();
        Assert.True(errors.Count == 1, string.Join("\n", errors));
        Assert.Contains("'Character/rig.xml' cannot be used", errors[0]);
        Assert.Contains(why, errors[0]);
    }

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
}
