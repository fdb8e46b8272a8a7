using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Tests.Scenes;
using Xunit.Abstractions;
using static Blockwalk.Game.Core.PuzzlePieceProperty.BlockType;
using Estatut = Blockwalk.Game.Core.PuzzlePieceDrag.Estatut;

namespace Blockwalk.Game.Tests.Core;

/// <summary>
/// Drops played through the real touch, drag, check and snap path, each at 30, 60 and 120 frames per
/// second. After every check: it ended in time, the pieces that hold are drawn straight on the cells the
/// map gives them, the others are back in the strip, and pieces resting on the grid did not twitch.
/// </summary>
public class DropScenarioTests
{
    private readonly ITestOutputHelper output;

    public DropScenarioTests(ITestOutputHelper output) => this.output = output;

    public static readonly float[] Rates = { 30, 60, 120 };

    // ---- the table ----

    /// <summary>A step of a scenario.</summary>
    public abstract record Step;

    /// <summary>Piece dragged so that its anchor is let go at cell (X, Y) plus an offset in cells; then everything settles.</summary>
    public sealed record Drop(int Piece, int X, int Y, float Dx = 0, float Dy = 0) : Step;

    /// <summary>Like <see cref="Drop"/>, but picked up the moment preparation resumes, before anything settled.</summary>
    public sealed record QuickDrop(int Piece, int X, int Y) : Step;

    /// <summary>Piece dragged onto a cell it may not take: it flies back, and no piece can be picked up meanwhile.</summary>
    public sealed record Refused(int Piece, int X, int Y, int Other) : Step;

    public sealed record Scenario(string Name, SimplePiece[] Blocks, string[] Inventory, Step[] Steps, (int Piece, int X, int Y)[] Holds,
                                  (int X, int Y)? End = null)
    {
        public override string ToString() => Name;
    }

    private static SimplePiece B(int x, int y) => new() { position = new Vector2(x, y), type = Block };
    private static SimplePiece S(int x, int y, int orientation) => new() { position = new Vector2(x, y), orientation = orientation, type = Stairs };
    private static readonly SimplePiece[] None = Array.Empty<SimplePiece>();

    public static readonly Scenario[] Table =
    {
        new("a block on the floor", None, new[] { "Blockx1" }, new Step[] { new Drop(0, 2, 0) }, new[] { (0, 2, 4) }),
        new("a block on a fixed block", new[] { B(5, 4) }, new[] { "Blockx1" }, new Step[] { new Drop(0, 5, 0) }, new[] { (0, 5, 3) }),
        new("a block let go near the corner of its cell", None, new[] { "Blockx1" },
            new Step[] { new Drop(0, 3, 1, -0.45f, 0.45f) }, new[] { (0, 3, 4) }),
        new("a block let go just over the next column", None, new[] { "Blockx1" },
            new Step[] { new Drop(0, 3, 1, 0.55f, 0) }, new[] { (0, 4, 4) }),
        new("a two-cell piece half over a gap", new[] { B(5, 4) }, new[] { "Blockx2" }, new Step[] { new Drop(0, 6, 1) }, Array.Empty<(int, int, int)>()),
        new("a three-cell plank balanced on a block", new[] { B(3, 4) }, new[] { "Blockx3" }, new Step[] { new Drop(0, 4, 0) }, new[] { (0, 4, 3) }),
        // The two-cell piece lands on the plank's end: the plank tips and both leave the grid.
        new("a plank knocked by a later drop", new[] { B(3, 4) }, new[] { "Blockx3", "Blockx2" },
            new Step[] { new Drop(0, 4, 0), new Drop(1, 5, 0) }, Array.Empty<(int, int, int)>()),
        new("a stack of three", None, new[] { "Blockx1", "Blockx1", "Blockx1" },
            new Step[] { new Drop(0, 5, 0), new Drop(1, 5, 0), new Drop(2, 5, 0) }, new[] { (0, 5, 4), (1, 5, 3), (2, 5, 2) }),
        new("a stack of five", None, Enumerable.Repeat("Blockx1", 5).ToArray(),
            new Step[] { new Drop(0, 3, 0), new Drop(1, 3, 0), new Drop(2, 3, 0), new Drop(3, 3, 0), new Drop(4, 3, 0) },
            new[] { (0, 3, 4), (1, 3, 3), (2, 3, 2), (3, 3, 1), (4, 3, 0) }),
        new("stairs on a fixed block", new[] { B(5, 4) }, new[] { "Blockx1_Escalier" }, new Step[] { new Drop(0, 5, 0) }, new[] { (0, 5, 3) }),
        new("stairs on the floor", None, new[] { "Blockx1_Escalier" }, new Step[] { new Drop(0, 2, 0) }, new[] { (0, 2, 4) }),
        // The map calls a block on a slope supported when a block stands on the slope's low side: the block
        // wedged between the slope and that wall stays, standing straight in its cell.
        new("a block in the nook of a slope and a wall", new[] { S(3, 4, 0), B(4, 3), B(4, 4) }, new[] { "Blockx1" },
            new Step[] { new Drop(0, 3, 0) }, new[] { (0, 3, 3) }),
        new("a block in the nook of a slope and a wall, mirrored", new[] { S(4, 4, 3), B(3, 3), B(3, 4) }, new[] { "Blockx1" },
            new Step[] { new Drop(0, 4, 0) }, new[] { (0, 4, 3) }),
        // Pieces fill their cells' full width: one dropped into a slot just as wide slides down it freely.
        new("a block dropped into a slot between two pieces", None, new[] { "Blockx1", "Blockx1", "Blockx1", "Blockx1", "Blockx1" },
            new Step[] { new Drop(0, 2, 0), new Drop(1, 2, 0), new Drop(2, 4, 0), new Drop(3, 4, 0), new Drop(4, 3, 0) },
            new[] { (0, 2, 4), (1, 2, 3), (2, 4, 4), (3, 4, 3), (4, 3, 4) }),
        new("a block on a slope with nothing to stop it", new[] { S(3, 4, 0) }, new[] { "Blockx1" },
            new Step[] { new Drop(0, 3, 1) }, Array.Empty<(int, int, int)>()),
        new("drops in quick succession", None, new[] { "Blockx1", "Blockx1", "Blockx2" },
            new Step[] { new Drop(0, 2, 0), new QuickDrop(1, 2, 0), new QuickDrop(2, 5, 0) }, new[] { (0, 2, 4), (1, 2, 3), (2, 5, 4) }),
        new("a refused drop with nothing on the grid", None, new[] { "Blockx1", "Blockx1" },
            new Step[] { new Refused(0, 0, 4, Other: 1), new Drop(1, 3, 0) }, new[] { (1, 3, 4) }),
        new("a refused drop onto a piece on the grid", new[] { B(5, 4) }, new[] { "Blockx1", "Blockx1" },
            new Step[] { new Drop(0, 5, 0), new Refused(1, 5, 3, Other: 0) }, new[] { (0, 5, 3) }),
        new("a refused drop onto the goal beside a stack", None, new[] { "Blockx1", "Blockx1", "Blockx1" },
            new Step[] { new Drop(0, 6, 0), new Drop(1, 6, 0), new Refused(2, 7, 4, Other: 0) }, new[] { (0, 6, 4), (1, 6, 3) }),
        // The goal is as solid as the map takes it: a block dropped over it rests on it.
        new("a block dropped over a goal standing on a block", new[] { B(7, 4) }, new[] { "Blockx1" },
            new Step[] { new Drop(0, 7, 0) }, new[] { (0, 7, 2) }, End: (7, 3)),
    };

    public static IEnumerable<object[]> Cases() =>
        from s in Table from r in Rates select new object[] { s, r };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Drop_scenarios_end_with_the_map_matching_the_picture(Scenario scenario, float fps)
    {
        var lvl = LevelFixtures.Playground();
        lvl.blocks = scenario.Blocks;
        lvl.inventory = scenario.Inventory.Select(n => LevelFixtures.Piece(n)).ToArray();
        if (scenario.End is var (ex, ey)) lvl.positionEnd = new Vector2(ex, ey);
        using var f = new PlayFixture(lvl, 1f / fps);
        foreach (var step in scenario.Steps) Play(f, step);
        f.Settle();
        AssertMapMatchesPicture(f);

        for (int i = 0; i < f.Level.Pieces.Count; i++)
        {
            var piece = f.Piece(i);
            int k = Array.FindIndex(scenario.Holds, h => h.Piece == i);
            if (k < 0)
            {
                Assert.True(piece.statu == Estatut.WaitingInGarbage, $"piece {i} should be back in the strip, is {piece.statu}");
                continue;
            }
            Assert.True(piece.statu == Estatut.WaitingPuzzleSpace, $"piece {i} should hold, is {piece.statu}");
            Assert.Equal(f.Cell(scenario.Holds[k].X, scenario.Holds[k].Y), piece.Transform.Position);
        }
    }

    public static IEnumerable<object[]> RateCases() => Rates.Select(r => new object[] { r });

    /// <summary>
    /// The leave button is bound to no state, so a level can be left in the middle of a check. The next
    /// level starts its counts afresh: its first check with nothing on the grid ends at once, and play goes on.
    /// </summary>
    [Theory]
    [MemberData(nameof(RateCases))]
    public void Leaving_a_level_during_a_check_leaves_the_next_level_playable(float fps)
    {
        var lvl = LevelFixtures.Playground();
        lvl.blocks = None;
        lvl.inventory = new[] { LevelFixtures.Piece("Blockx1"), LevelFixtures.Piece("Blockx2"), LevelFixtures.Piece("Blockx1") };
        using var f = new PlayFixture(lvl, 1f / fps);
        Play(f, new Drop(0, 2, 0));
        // Left in the first frame of a check, before any piece was judged: every count is still running.
        f.Drag(f.Piece(1), f.Cell(5, 0));
        Assert.Equal(GameMode.States.Gravity, f.State);
        Assert.Equal(3, f.Check.nbActivations);

        var next = LevelFixtures.Playground();
        next.blocks = new[] { B(5, 4) };
        next.inventory = new[] { LevelFixtures.Piece("Blockx1"), LevelFixtures.Piece("Blockx1") };
        f.LeaveAndLoad(next);
        Assert.Equal(2, f.Check.nbPieces);
        Assert.Equal(0, f.Check.nbInstances);

        Play(f, new Refused(0, 0, 4, Other: 1));
        Play(f, new Drop(1, 5, 0));
        Play(f, new Drop(0, 5, 0));
        Assert.Equal(Estatut.WaitingPuzzleSpace, f.Piece(1).statu);
        Assert.Equal(f.Cell(5, 3), f.Piece(1).Transform.Position);
        Assert.Equal(f.Cell(5, 2), f.Piece(0).Transform.Position);
    }

    public static IEnumerable<object[]> Orientations() =>
        from t in PieceTemplates.Names from o in Enumerable.Range(0, 4)
        where !Unusable.Contains((t, o))
        from r in Rates select new object[] { t, o, r };

    /// <summary>
    /// Orientations levels cannot use: the cell rules turn each cell's offset by that cell's own
    /// orientation, so a quarter turn files the upper stair of a three-cell staircase in a cell it is not
    /// drawn in. These pieces only turn by half turns.
    /// </summary>
    private static readonly HashSet<(string, int)> Unusable = new()
    {
        ("Blockx3_Escalier", 0), ("Blockx3_Escalier", 2), ("Blockx3_Escalier_Reverse", 0), ("Blockx3_Escalier_Reverse", 2),
    };

    /// <summary>
    /// Every template in every orientation, dropped over an empty floor: it holds exactly when it stands
    /// steadily (a stair on its point or a staircase on its slope tips over).
    /// </summary>
    [Theory]
    [MemberData(nameof(Orientations))]
    public void Every_template_in_every_orientation_holds_when_it_stands_and_flies_back_when_it_tips(string template, int orientation, float fps)
    {
        var lvl = LevelFixtures.Playground();
        lvl.blocks = None;
        lvl.inventory = new[] { LevelFixtures.Piece(template, orientation) };
        using var f = new PlayFixture(lvl, 1f / fps);
        Play(f, new Drop(0, 4, 2));
        var piece = f.Piece(0);
        bool holds = piece.statu == Estatut.WaitingPuzzleSpace;
        output.WriteLine($"{template} {orientation}: {(holds ? "holds" : "back")}");
        Assert.Equal(!Tips.Contains((template, orientation)), holds);
    }

    /// <summary>Template orientations that stand on a slope or a point, not on a flat side.</summary>
    private static readonly HashSet<(string, int)> Tips = new()
    {
        ("Blockx1_Escalier", 1), ("Blockx1_Escalier", 2), ("Blockx2_Escalier", 2), ("Blockx2_Escalier_Reverse", 0),
        ("Blockx3_Escalier", 1), ("Blockx3_Escalier_Reverse", 1),
    };

    // ---- playing a step ----

    private void Play(PlayFixture f, Step step)
    {
        switch (step)
        {
            case Drop d:
                DropAndCheck(f, d.Piece, f.Cell(d.X, d.Y) + new Vector3(d.Dx, -d.Dy, 0) * f.Area.Grid.blockSizeX);
                f.Settle();
                break;
            case QuickDrop q:
                DropAndCheck(f, q.Piece, f.Cell(q.X, q.Y));
                // The next step picks a piece up at once; the last one settles here.
                f.Host.Step();
                break;
            case Refused r:
            {
                var piece = f.Piece(r.Piece);
                var other = f.Piece(r.Other);
                var otherStatus = other.statu;
                DropAndCheck(f, r.Piece, f.Cell(r.X, r.Y));
                Assert.Equal(Estatut.GoingToGabage, piece.statu);
                // While the refused piece flies back, no piece can be picked up, and the lock lasts until it lands.
                f.Host.BeginTouch(1, f.Screen(PlayFixture.Grip(other)));
                for (int i = 0; i < f.Frames(0.3f); i++)
                {
                    f.Host.Step();
                    Assert.True(PuzzlePieceDrag.lockGarbage, "the flight lock lifted while the refused piece was still flying");
                    Assert.Equal(otherStatus, other.statu);
                }
                f.Host.EndTouch(1, f.Screen(PlayFixture.Grip(other)));
                f.Settle();
                Assert.Equal(Estatut.WaitingInGarbage, piece.statu);
                Assert.False(PuzzlePieceDrag.lockGarbage);
                break;
            }
        }
        if (f.State == GameMode.States.Preparation && step is not QuickDrop) AssertMapMatchesPicture(f);
    }

    /// <summary>Drops the piece, runs the check to its end and checks the pieces that rested meanwhile did not twitch.</summary>
    private void DropAndCheck(PlayFixture f, int index, Vector3 at)
    {
        var piece = f.Piece(index);
        var resting = f.Pieces.Where(p => p != piece && p.statu == Estatut.WaitingPuzzleSpace)
            .Select(p => (Piece: p, Home: p.Transform.Position)).ToList();
        int checksBefore = f.Watcher.gravityEnds;
        f.Drag(piece, at);
        // How far each resting piece strays: in the first tenth of a second (before anything can reach it)
        // and on the last frame of the check (what the snap would pull back).
        var early = resting.ToDictionary(r => r.Piece, _ => 0f);
        var late = resting.ToDictionary(r => r.Piece, _ => 0f);
        var watched = f.Pieces.Select(p => (Piece: p, Check: p.GetComponent<ManageKinematic>()!, Body: p.GetComponent<Rigidbody2D>()!))
            .Where(w => w.Check.Enabled).Select(w => new Watch(w.Piece, w.Check, w.Body, w.Piece.Transform.EulerAngles.Z)).ToList();
        for (int i = 0; i < f.Frames(3f) && f.State != GameMode.States.Preparation; i++)
        {
            foreach (var w in watched) w.See();
            foreach (var r in resting)
            {
                float d = Vector3.Distance(r.Piece.Transform.Position, r.Home);
                if (i * f.Host.FrameTime < 0.1f) early[r.Piece] = MathF.Max(early[r.Piece], d);
                late[r.Piece] = d;
            }
            f.Host.Step();
        }
        Assert.Equal(GameMode.States.Preparation, f.State);
        Assert.Equal(checksBefore + 1, f.Watcher.gravityEnds);
        float lasted = f.Watcher.endedAt - f.Watcher.startedAt;
        foreach (var w in watched) w.See();
        output.WriteLine($"check after dropping piece {index}: {lasted:0.000} s");
        foreach (var w in watched)
            output.WriteLine($"  {w.Piece.Name}: landed {w.LandedAt - f.Watcher.startedAt:0.000} s, judged {w.JudgedAt - f.Watcher.startedAt:0.000} s, tilt {w.Tilt:0.000}°, at {CellAt(f, w.Where)}, {w.Piece.statu}");
        // A piece that holds stands well clear of the 2° limit: the shapes leave it no room to lean, so no
        // frame rate or rounding can tip the verdict.
        foreach (var w in watched.Where(w => w.Held))
            Assert.True(w.Tilt < 1f, $"{w.Piece.Name} held leaning {w.Tilt}°, too near the limit");
        Assert.True(lasted <= 1.5f + f.Host.FrameTime + 1e-4f, $"the check lasted {lasted} s");
        // A piece that rested on the grid and still holds in its cell stays still while the check runs.
        foreach (var r in resting)
        {
            output.WriteLine($"  {r.Piece.Name} resting: {early[r.Piece]:0.0000} early, {late[r.Piece]:0.0000} at the end");
            if (r.Piece.statu is not (Estatut.ReleaseInPuzzleSpace or Estatut.WaitingPuzzleSpace)) continue;
            Assert.True(early[r.Piece] < OnePixel, $"{r.Piece.Name} resting on the grid moved {early[r.Piece]} units as the check began");
            Assert.True(late[r.Piece] < OnePixel, $"{r.Piece.Name} resting on the grid ended the check {late[r.Piece]} units from its cell");
        }
    }

    /// <summary>What a piece under test did: when it landed (its fall was first braked), when it was judged and how it leaned then.</summary>
    private sealed class Watch(PuzzlePieceDrag piece, ManageKinematic check, Rigidbody2D body, float startAngle)
    {
        public PuzzlePieceDrag Piece => piece;
        public float LandedAt = float.NaN, JudgedAt = float.NaN, Tilt = float.NaN;
        public Vector3 Where;
        public bool Held;
        private float fastest;

        public void See()
        {
            float speed = body.Velocity.Length();
            if (float.IsNaN(LandedAt))
            {
                if (speed > fastest) fastest = speed;
                else if (fastest > 5f && speed < 0.5f * fastest) LandedAt = Time.GameTime;
            }
            if (float.IsNaN(JudgedAt) && !check.Enabled)
            {
                JudgedAt = Time.GameTime;
                float d = (piece.Transform.EulerAngles.Z - startAngle) % 360f;
                if (d > 180f) d -= 360f;
                if (d < -180f) d += 360f;
                Tilt = MathF.Abs(d);
                Where = piece.Transform.Position;
                Held = piece.statu == Estatut.ReleaseInPuzzleSpace;
            }
        }
    }

    /// <summary>
    /// One screen pixel at 1080 lines, in world units (the camera shows 84 units from top to bottom): what
    /// a resting piece may stray by in a check, pressed by the pieces above it, without a visible twitch.
    /// </summary>
    private const float OnePixel = 2 * PlayArea.CameraSize / 1080f;

    private static string CellAt(PlayFixture f, Vector3 p)
    {
        var c = f.Area.Grid.WorldPositionToCoordinate(new Vector2(p.X, p.Y));
        var centre = f.Area.Grid.CoordinateToWorldPosition(c);
        return $"cell ({(int)c.X}, {(int)c.Y}) {p.X - centre.X:+0.000;-0.000} {p.Y - centre.Y:+0.000;-0.000}";
    }

    private static Vector2 CellOf(PlayFixture f, PuzzlePieceDrag p)
    {
        var pos = p.Transform.Position;
        return f.Area.Grid.WorldPositionToCoordinate(new Vector2(pos.X, pos.Y));
    }

    /// <summary>
    /// What the map holds is what is drawn: a piece on the grid is straight, each of its cells drawn on the
    /// centre of the cell the map files it under; a piece in the strip is in no cell; every occupied cell of
    /// the map is drawn there, by a fixed block or by a piece that lies on the grid.
    /// </summary>
    internal static void AssertMapMatchesPicture(PlayFixture f)
    {
        var grid = f.Area.Grid;
        var map = f.Area.Map;
        var drawn = new Dictionary<(int, int), PuzzlePieceProperty>();
        foreach (var block in f.Level.Blocks)
        {
            var c = grid.WorldPositionToCoordinate(new Vector2(block.Transform.Position.X, block.Transform.Position.Y));
            drawn[((int)c.X, (int)c.Y)] = block.GetComponent<PuzzlePieceProperty>()!;
        }
        foreach (var piece in f.Pieces)
        {
            var model = piece.meAsPuzzle!;
            if (piece.statu != Estatut.WaitingPuzzleSpace)
            {
                Assert.True(piece.statu == Estatut.WaitingInGarbage, $"{piece.Name} is {piece.statu} after the check settled");
                Assert.False(model.isInMap, piece.Name + " is in the strip and in the map");
                continue;
            }
            Assert.True(model.isInMap, piece.Name + " lies on the grid but is not in the map");
            Assert.Equal(piece.originalAngle.Z, piece.Transform.LocalEulerAngles.Z, 3);
            foreach (var cell in model.childs)
            {
                var p = cell.Transform.Position;
                var c = grid.WorldPositionToCoordinate(new Vector2(p.X, p.Y));
                var centre = grid.CoordinateToWorldPosition(c);
                Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(centre.X, centre.Y)) < 0.01f,
                    $"a cell of {piece.Name} is drawn off the centre of cell {c}");
                Assert.True(drawn.TryAdd(((int)c.X, (int)c.Y), cell), $"a cell of {piece.Name} is drawn over another at {c}");
            }
        }
        for (int x = 0; x < 8; x++)
            for (int y = 0; y < 5; y++)
            {
                drawn.TryGetValue((x, y), out var picture);
                Assert.True(ReferenceEquals(picture, map.GetBlockAt(x, y)), $"the map and the picture disagree at ({x}, {y})");
            }
    }
}
