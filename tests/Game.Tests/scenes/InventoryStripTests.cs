using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Tests.Levels;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>
/// What a child sees in the strip of every shipped level once its pieces rest: each piece inside the
/// inventory frame (rounded corners included), no piece touching another, and the cells of a piece
/// joined into one shape.
/// </summary>
public class InventoryStripTests
{
    public static TheoryData<string> ShippedLevelFiles()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _, _) in ShippedLevels.All()) data.Add(name);
        return data;
    }

    [Fact]
    public void Every_shipped_level_file_is_in_the_table()
    {
        // A level file added later must be checked too: the table follows the worlds' list (the test
        // output also holds the tests' own fixture levels and the development level).
        var files = Directory.GetFiles(ShippedLevels.Folder, "*.xml").Select(Path.GetFileNameWithoutExtension)
            .Where(n => n != "Playground" && !n!.StartsWith("Fixture_", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        Assert.Equal(files, ShippedLevels.All().Select(l => l.Name).Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(ShippedLevelFiles))]
    public void Every_piece_rests_inside_the_frame_apart_from_the_others_with_its_cells_joined(string level)
    {
        using var f = new PlayFixture(level);
        var faults = StripFaults(f);
        Assert.True(faults.Count == 0, level + ":\n" + string.Join("\n", faults));
    }

    [Theory]
    // The longest row a level may hold: ten one-cell pieces, one per slot.
    [InlineData("ten blocks")]
    // Pieces turned so that cells hang below their anchor (an upright pair turned down, a half-turned staircase)
    // beside a staircase that rises above its anchor.
    [InlineData("turned down")]
    public void Made_up_strips_rest_inside_the_frame_too(string strip)
    {
        var level = LevelFixtures.Playground();
        level.inventory = strip switch
        {
            "ten blocks" => new[] { LevelFixtures.Piece("Blockx1", quantity: 10) },
            _ => new[]
            {
                LevelFixtures.Piece("Blockx1"),
                LevelFixtures.Piece("Blockx2", orientation: 2),
                LevelFixtures.Piece("Blockx3_Escalier", orientation: 1),
                LevelFixtures.Piece("Blockx1_Escalier", orientation: 0),
                LevelFixtures.Piece("Blockx3_Escalier"),
            },
        };
        using var f = new PlayFixture(level);
        var faults = StripFaults(f);
        Assert.True(faults.Count == 0, strip + ":\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_frame_is_drawn_at_the_pictures_resolution_with_smooth_corners()
    {
        using var f = new PlayFixture();
        var frame = f.Area.Decor.Floor.CadreInventory!.GetComponent<MeshRenderer>()!;
        var tex = frame.Material.MainTexture!;
        // A full HD picture shows the level camera's view height on its 1080 pixels.
        float pixelsPerUnit = 1080f / (2f * PlayArea.CameraSize);
        var size = frame.Bounds.Size;
        Assert.True(tex.Width / size.X >= pixelsPerUnit / 1.05f && tex.Height / size.Y >= pixelsPerUnit / 1.05f,
            $"the frame's {tex.Width} × {tex.Height} picture is stretched over {size.X * pixelsPerUnit:0} × {size.Y * pixelsPerUnit:0} pixels");
        // The corner's border fades over a texel or so: the first row holds part-transparent texels.
        var row = tex.GetPixels(0, 0, tex.Width, 1);
        Assert.Contains(row, c => c.a > 0.05f && c.a < 0.85f);
    }

    /// <summary>Clearance, in level units, kept between a piece and the frame's edge and between two pieces.</summary>
    public const float Margin = 0.8f;

    /// <summary>Everything wrong with the strip as it is drawn now, one line per fault.</summary>
    internal static List<string> StripFaults(PlayFixture f)
    {
        var faults = new List<string>();
        var frame = f.Area.Decor.Floor.CadreInventory!.GetComponent<MeshRenderer>()!.Bounds;
        float radius = StageDecor.FrameCornerRadius;
        var pieces = f.Pieces.Select(p => (p.Name, Cells: CellBoxes(p))).ToList();
        foreach (var (name, cells) in pieces)
        {
            foreach (var c in cells)
                if (!InsideRounded(c, frame, radius, Margin))
                    faults.Add($"{name}: a cell {Show(c)} leaves the frame {Show(frame)}");
            if (!Joined(cells)) faults.Add($"{name}: its cells {string.Join(" ", cells.Select(Show))} do not touch");
        }
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                foreach (var a in pieces[i].Cells)
                    foreach (var b in pieces[j].Cells)
                        if (Gap(a, b) < Margin)
                            faults.Add($"{pieces[i].Name} {Show(a)} and {pieces[j].Name} {Show(b)} are not apart");
        return faults;
    }

    /// <summary>The drawn box of each cell of a piece: the bounds of its picture.</summary>
    internal static List<Bounds> CellBoxes(Blockwalk.Game.Core.PuzzlePieceDrag piece) =>
        piece.GetComponentsInChildren<SpriteRenderer>().Where(r => r.HasContent).Select(r => r.Bounds).ToList();

    private static bool InsideRounded(Bounds box, Bounds frame, float radius, float margin)
    {
        float left = frame.Min.X + margin, right = frame.Max.X - margin, bottom = frame.Min.Y + margin, top = frame.Max.Y - margin;
        float r = MathF.Max(0, radius - margin);
        foreach (var p in new[] { new Vector2(box.Min.X, box.Min.Y), new Vector2(box.Max.X, box.Min.Y), new Vector2(box.Min.X, box.Max.Y), new Vector2(box.Max.X, box.Max.Y) })
        {
            if (p.X < left || p.X > right || p.Y < bottom || p.Y > top) return false;
            // In a corner square, the point must lie inside the corner's circle.
            float cx = Math.Clamp(p.X, left + r, right - r), cy = Math.Clamp(p.Y, bottom + r, top - r);
            if (Vector2.Distance(p, new Vector2(cx, cy)) > r + 1e-3f) return false;
        }
        return true;
    }

    /// <summary>The distance between two boxes (negative when they overlap).</summary>
    private static float Gap(Bounds a, Bounds b)
    {
        float dx = MathF.Max(a.Min.X - b.Max.X, b.Min.X - a.Max.X);
        float dy = MathF.Max(a.Min.Y - b.Max.Y, b.Min.Y - a.Max.Y);
        return MathF.Max(dx, dy);
    }

    /// <summary>Every cell reaches every other through cells that share a side.</summary>
    private static bool Joined(List<Bounds> cells)
    {
        if (cells.Count <= 1) return true;
        var seen = new HashSet<int> { 0 };
        var todo = new Stack<int>(seen);
        while (todo.Count > 0)
        {
            var a = cells[todo.Pop()];
            for (int j = 0; j < cells.Count; j++)
            {
                if (seen.Contains(j)) continue;
                var b = cells[j];
                float dx = MathF.Max(a.Min.X - b.Max.X, b.Min.X - a.Max.X);
                float dy = MathF.Max(a.Min.Y - b.Max.Y, b.Min.Y - a.Max.Y);
                // Side by side or one on the other, with no gap a child could see, and not only by a corner.
                bool touch = MathF.Abs(MathF.Max(dx, dy)) < 0.05f && MathF.Min(dx, dy) < -0.5f;
                if (touch && seen.Add(j)) todo.Push(j);
            }
        }
        return seen.Count == cells.Count;
    }

    private static string Show(Bounds b) => $"({b.Min.X:0.#},{b.Min.Y:0.#})…({b.Max.X:0.#},{b.Max.Y:0.#})";
}
