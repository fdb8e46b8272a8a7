/*
 * Checks what FloorCreator lays out under the play grid: the floor's box, the row of decorations
 * and the coloured ground mass. Most tests build a small scene through the nested Floor fixture,
 * set the creator's fields, call Prepare and read back positions, sprites and colours; the fields
 * have to be set first because Prepare is what builds from them. One theory opens shipped levels
 * through PlayFixture instead, so that the row is checked against uneven ground. Most expected
 * numbers come from the fixture: an 84-unit-high view, a grid standing at (3, 2), and limits of 44
 * and 27.5.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Tests.level;

public class FloorCreatorTests
{
    /// <summary>
    /// Owns the host for one test, so each test takes it with "using". The constructor leaves the
    /// creator unprepared: a test first sets its images, gap or goal and then calls Prepare itself.
    /// </summary>
    private sealed class Floor : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly FloorCreator Creator;
        public readonly GridManager Grid;
        public readonly Camera Camera;

        public Floor(int width = 1920, int height = 1080)
        {
            // The screen size matters only by its ratio: the view's width is its height times
            // width / height, so 1920 by 1080 gives 84 × 16 / 9, about 149.3 units.
            Host = new HeadlessHost(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height }).Enter();
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            Camera = cam.AddComponent<Camera>();
            // Half the view's height. The 84 and 42 in the tests below follow from it and must
            // change with it.
            Camera.OrthographicSize = 42f;
            var gridObject = new GameObject("Grid");
            // Off the origin on purpose of the checks: a floor placed without regard to the grid's
            // position would miss the expected (3, 2 − 27.5).
            gridObject.Transform.Position = new Vector3(3, 2, 0);
            Grid = gridObject.AddComponent<GridManager>();
            Grid._topLeftLimitation = new Vector3(-44, 27.5f, 0);
            Grid._bottomRightLimitation = new Vector3(44, -27.5f, 0);
            var floor = new GameObject("Floor");
            // Prepare moves the floor in x and y but has to keep this depth; the box test expects
            // z to be 4 still.
            floor.Transform.Position = new Vector3(0, 0, 4);
            floor.AddComponent<BoxCollider2D>().Enabled = false;
            Creator = floor.AddComponent<FloorCreator>();
            Creator.grid = Grid;
            Creator.OnFloorDistanceMax = 20f;
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>An image of the given width in pixels at 100 pixels per unit: a tenth of that in level units once scaled by ten.</summary>
    private static Sprite Image(string name, int widthPixels)
    {
        // The pivot is the middle of the bottom edge, so an object's position is its foot and its
        // sides lie half a width to the left and right. The overlap check further down relies on
        // this.
        var s = Sprite.Create(new Texture2D(widthPixels, 10) { Name = name }, new Rect(0, 0, widthPixels, 10), new Vector2(0.5f, 0), 100f);
        return s;
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_floor_box_spans_the_view_and_one_view_height_down_from_the_grid_bottom(int w, int h)
    {
        using var f = new Floor(w, h);
        f.Creator.Prepare();
        var box = f.Creator.border!;
        // At 1024 by 768, for example, the box must be 84 × 4 / 3 = 112 wide, while its height
        // stays 84 whatever the screen.
        Assert.Equal(84f * w / h, box.Size.X, 3);
        Assert.Equal(84f, box.Size.Y, 3);
        var p = f.Creator.Transform.Position;
        Assert.Equal(new Vector3(3, 2 - 27.5f, 4), p);
        // Position, offset and half the height add up to the box's upper edge, which has to meet
        // the grid's bottom line.
        Assert.Equal(f.Grid.bottomRightLimitation.Y, p.Y + box.Size.Y / 2 + box.Offset.Y, 3);
    }

    [Fact]
    public void Two_images_alternate_strictly_along_a_row_that_runs_past_both_ends_of_the_grid()
    {
        using var f = new Floor();
        var a = Image("a", 100);
        var b = Image("b", 300);
        f.Creator.miscOnFloor = new[] { a, b };
        f.Creator.Prepare();
        var row = f.Creator.onFloorObjects;
        // With too few places the loop below would prove little about alternation.
        Assert.True(row.Count > 3);
        var shown = row.Select(o => o.GetComponent<SpriteRenderer>()!.Sprite).ToList();
        for (int i = 1; i < shown.Count; i++) Assert.NotSame(shown[i - 1], shown[i]);
        // The first stands at the stored left limit − 5 + the widest image (3 units); the row ends once x passes 44 + 10.
        Assert.Equal(-44f - 5f + 3f, row[0].Transform.Position.X, 3);
        float lastX = row[^1].Transform.Position.X;
        Assert.True(lastX < 54f);
        float lastWidth = row[^1].GetComponent<SpriteRenderer>()!.Sprite!.Size.X * 10f;
        // Together with the check above, this pins where the row ends: a last picture 10 wide must
        // stand between 34 and 54, one 30 wide between 14 and 54.
        Assert.True(lastX + lastWidth + 10f >= 54f, "the row stopped early");
        float top = f.Grid.bottomRightLimitation.Y;
        Assert.All(row, o =>
        {
            Assert.Equal(top + 0.57f, o.Transform.Position.Y, 3);
            Assert.Equal("OnFloorMisc", o.Name);
            // Behind the pieces dropped on the grid (their order is 10 on the same layer), over the fixed blocks.
            Assert.Equal(SortingLayers.Default, o.GetComponent<SpriteRenderer>()!.SortingLayerName);
            Assert.Equal(5, o.GetComponent<SpriteRenderer>()!.SortingOrder);
        });
    }

    [Theory]
    [InlineData(4, true)]  // on the bottom line: its foot stands among the decorations
    [InlineData(2, false)] // higher up: nothing stands in front of it
    public void No_decoration_stands_in_front_of_the_goal_and_the_row_goes_on_as_without_it(int goalLine, bool someHidden)
    {
        using var f = new Floor();
        var a = Image("a", 100);
        // Six units wide against ten for the other, so the distance to the next place tells which
        // picture a place was given, even when it is not shown.
        var b = Image("b", 60);
        f.Creator.miscOnFloor = new Sprite?[] { a, b };
        f.Creator.OnFloorDistanceMax = 10f; // every gap is exactly 10
        var goal = new GameObject("Objectif");
        var art = goal.AddComponent<SpriteRenderer>();
        art.Sprite = PlainSquare();
        goal.Transform.Position = f.Grid.CoordinateToWorldPosition(new Vector2(3, goalLine));
        goal.Transform.LocalScale *= 10f;
        // Has to be set before Prepare, since the row is laid there and the goal decides which
        // pictures are left out.
        f.Grid.objectif = goal;
        f.Creator.Prepare();

        var row = f.Creator.onFloorObjects;
        var g = art.Bounds;
        // Compares x only, and strictly, so a picture that just touches the goal's side does not
        // count as standing in front of it.
        bool Overlaps(GameObject o, Sprite s)
        {
            float w = s.Size.X * 10f, x = o.Transform.Position.X;
            return x - w / 2 < g.Max.X && x + w / 2 > g.Min.X;
        }
        // Two pictures alternate strictly, so a place left empty was given the other one than its neighbour's.
        var given = new List<Sprite>();
        float expectX = row[0].Transform.Position.X;
        for (int i = 0; i < row.Count; i++)
        {
            var shown = row[i].GetComponent<SpriteRenderer>()!.Sprite;
            // The row advances by each place's picture and the gap, shown or not.
            Assert.Equal(expectX, row[i].Transform.Position.X, 3);
            // The first place stands far left of the goal, so it always shows its picture.
            var place = shown ?? (given[^1] == a ? b : a);
            given.Add(place);
            // Checks both directions: an empty place must lie under the goal, and a picture under
            // the goal is allowed only when the goal stands higher up.
            if (shown is null) Assert.True(Overlaps(row[i], place), $"decoration {i} lost its picture away from the goal");
            else Assert.False(someHidden && Overlaps(row[i], shown), $"decoration {i} stands in front of the goal");
            // With the fixed gap the next place is 20 further on after the wide picture and 16
            // after the narrow one.
            expectX += place.Size.X * 10f + 10f;
        }
        Assert.Equal(someHidden, row.Any(o => o.GetComponent<SpriteRenderer>()!.Sprite is null));
        Assert.Contains(row, o => o.GetComponent<SpriteRenderer>()!.Sprite is not null);
    }

    /// <summary>
    /// Shipped levels whose ground rises above the floor line: on the left beyond the grid (the start stands above
    /// the bottom line), on the right (the end does), or in the middle (blocks of the bottom line between floor). No
    /// decoration is painted on the ground's front there; the floor between keeps its plants.
    /// </summary>
    [Theory]
    [InlineData("Meadow_3")]
    [InlineData("Meadow_5")]
    [InlineData("Beach_1")]
    [InlineData("Mountain_8")]
    public void Decorations_stand_only_where_the_floor_is_the_top_of_the_ground(string level)
    {
        using var f = new Blockwalk.Game.Tests.Scenes.PlayFixture(level);
        var lvl = Blockwalk.Game.Core.LevelData.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", level + ".xml")), level)!;
        var grid = f.Area.Grid;
        // A cell's width is taken as the distance between two neighbouring centres, so the test
        // does not depend on the grid's scale.
        float cell = grid.CoordinateToWorldPosition(new Vector2(1, 4)).X - grid.CoordinateToWorldPosition(new Vector2(0, 4)).X;
        // The conversion gives cell centres, so half a cell is taken off to reach the grid's left
        // side; eight columns further is its right side.
        float gridLeft = grid.CoordinateToWorldPosition(new Vector2(0, 4)).X - cell / 2, gridRight = gridLeft + 8 * cell;
        var raised = new List<(float From, float To)>();
        // Lines count downwards and 4 is the bottom one, so a smaller y means a start above the
        // floor. The ground left of the grid is then raised without end.
        if ((int)lvl.positionCharacter.y < 4) raised.Add((float.NegativeInfinity, gridLeft));
        if ((int)lvl.positionEnd.y < 4) raised.Add((gridRight, float.PositiveInfinity));
        foreach (var b in lvl.blocks!.Where(b => (int)b.position.y == 4))
            raised.Add((gridLeft + (int)b.position.x * cell, gridLeft + ((int)b.position.x + 1) * cell));

        var shown = f.Level.Manager.floor!.onFloorObjects.Select(o => o.GetComponent<SpriteRenderer>()!).Where(r => r.Sprite is not null).ToList();
        // Without this, a row with all its pictures hidden would pass the loop below.
        Assert.NotEmpty(shown);
        foreach (var art in shown)
        {
            // The hundredth of a unit used below lets a picture touch the edge of raised ground
            // without failing on rounding.
            var b = art.Bounds;
            foreach (var (from, to) in raised)
                Assert.False(b.Min.X + 0.01f < to && b.Max.X - 0.01f > from,
                    $"{art.Sprite!.Name} at x {b.Min.X:0.0} to {b.Max.X:0.0} stands on the front of the ground from {from:0.0} to {to:0.0}");
        }
    }

    private static Sprite PlainSquare()
    {
        var tex = new Texture2D(4, 4) { Name = "goal" };
        tex.Fill(Color.White);
        tex.Apply();
        return Sprite.Create(tex, 4f);
    }

    [Fact]
    public void An_empty_slot_still_makes_a_decoration_and_moves_x_by_the_gap_only()
    {
        using var f = new Floor();
        f.Creator.miscOnFloor = new Sprite?[] { null, Image("a", 100) };
        f.Creator.OnFloorDistanceMax = 10f; // every gap is exactly 10
        f.Creator.Prepare();
        var row = f.Creator.onFloorObjects;
        for (int i = 1; i < row.Count; i++)
        {
            // The step depends on the left neighbour's picture: an empty one has no width and
            // leaves the gap of 10, the other adds its own 10 units.
            var before = row[i - 1].GetComponent<SpriteRenderer>()!.Sprite;
            float step = row[i].Transform.Position.X - row[i - 1].Transform.Position.X;
            Assert.Equal(before is null ? 10f : 20f, step, 3);
        }
        Assert.Contains(row, o => o.GetComponent<SpriteRenderer>()!.Sprite is null);
    }

    [Fact]
    public void One_image_repeats_none_lays_no_decoration_and_a_new_level_replaces_the_row()
    {
        using var f = new Floor();
        var only = Image("only", 200);
        f.Creator.miscOnFloor = new[] { only };
        f.Creator.Prepare();
        // A copy, so that the old objects can still be checked after the second Prepare has
        // emptied the row.
        var first = f.Creator.onFloorObjects.ToList();
        Assert.True(first.Count > 2);
        Assert.All(first, o => Assert.Same(only, o.GetComponent<SpriteRenderer>()!.Sprite));

        f.Creator.miscOnFloor = Array.Empty<Sprite?>();
        f.Creator.Prepare();
        // A frame passes before the old row is examined, which leaves room for destruction that is
        // put off to the end of a frame.
        f.Host.Step();
        Assert.Empty(f.Creator.onFloorObjects);
        Assert.All(first, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void The_ground_mass_lies_under_the_floor_top_strip_in_the_floor_colour()
    {
        using var f = new Floor();
        var mass = new GameObject("Mass");
        mass.AddComponent<MeshFilter>();
        mass.AddComponent<MeshRenderer>();
        // Starts inactive so that the later check shows Prepare switching it on.
        mass.SetActive(false);
        var frame = new GameObject("Frame");
        frame.AddComponent<MeshRenderer>();
        f.Creator.InFloorGameObject = mass;
        f.Creator.CadreInventory = frame;
        f.Creator.floorColor = new Color(0.5f, 0.25f, 0.125f, 1);
        f.Creator.inventoryColor = new Color(1, 0.9f, 0.8f, 1);
        f.Creator.floorBackGroundTop = Sprite.Create(new Texture2D(50, 30), 100f); // 0.3 high
        f.Creator.Prepare();
        Assert.True(mass.ActiveSelf);
        Assert.Equal(new Vector3(84f * 16 / 9, 84f, 0.1f), mass.Transform.LocalScale);
        float floorLine = f.Grid.bottomRightLimitation.Y;
        // Half the mass's height, 42, is added to its centre to get its top. That lies one strip
        // height (0.3) under the floor line, less an overlap of 0.005.
        Assert.Equal(floorLine - 0.3f + 0.005f, mass.Transform.Position.Y + 42f, 3);
        Assert.Equal(f.Creator.floorColor, mass.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(f.Creator.inventoryColor, frame.GetComponent<MeshRenderer>()!.Material.Color);
    }
}
