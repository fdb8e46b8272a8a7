/*
 * Exercises the components that fill a mesh with copies of a sprite's image laid side by side, and
 * the one that changes the sorting layer of child renderers. Each test enters a headless host,
 * builds its objects, steps the host once and then reads the mesh, texture and layer the
 * components left behind. The expected numbers rest on Image, whose copies measure 0.5 by 0.2
 * units. The plain strip rounds its length down to whole copies, while the floor variant takes its
 * length from the parent's box and rounds up.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Tests.level;

public class SpriteForceSizeTests
{
    // A 50 x 20 pixel image at 100 pixels per unit: copies 0.5 units long and 0.2 high.
    private static Sprite Image(out Texture2D sheet)
    {
        sheet = new Texture2D(64, 32);
        // Red and green hold each pixel's own x and y, so a pixel of the cut-out texture tells
        // where on the sheet it came from.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                sheet.SetPixel(x, y, Color.FromBytes((byte)x, (byte)y, 7));
        return Sprite.Create(sheet, new Rect(4.7f, 3.2f, 50, 20), new Vector2(0.5f, 0.5f), 100);
    }

    private static SpriteForceSize Strip(HeadlessHost host, float destination, Transform? parent = null)
    {
        var go = new GameObject("strip", parent);
        go.AddComponent<MeshRenderer>();
        go.AddComponent<MeshFilter>();
        var sized = go.AddComponent<SpriteForceSize>();
        // Image and length are set before the step, because the callers read the built mesh
        // straight after it.
        sized.originalObject = Image(out _);
        sized.destinationSize = destination;
        host.Step();
        return sized;
    }

    [Theory]
    [InlineData(0.3f, 0)]   // shorter than one copy: nothing is drawn
    [InlineData(1.5f, 3)]   // exactly three copies
    [InlineData(1.95f, 3)]  // 3.9 copies: still three, the strip is shorter than asked
    [InlineData(-2f, 0)]    // a negative length draws nothing instead of failing
    public void The_strip_holds_whole_copies_only(float destination, int copies)
    {
        using var host = new HeadlessHost().Enter();
        var mesh = Strip(host, destination).target!.Mesh;

        // Neighbouring copies share an edge, so n copies need n + 1 vertex pairs: three copies
        // give 8 vertices and 18 indices. With no copy one pair remains at x = 0, which keeps the
        // last-vertex check below valid.
        Assert.Equal(2 * copies + 2, mesh.VertexCount);
        Assert.Equal(6 * copies, mesh.Triangles.Length);
        Assert.Equal(copies * 0.5f, mesh.Vertices[^1].X, 5);
    }

    [Fact]
    public void Three_copies_alternate_their_texture_direction_and_share_edges()
    {
        using var host = new HeadlessHost().Enter();
        var mesh = Strip(host, 1.5f).target!.Mesh;
        var v = mesh.Vertices;

        // Even vertices are the bottom ones. U runs 0, 1, 0, 1, so every second copy is mirrored;
        // that lets two copies share a vertex that has one texture coordinate.
        Assert.Equal(new[] { 0f, 1f, 0f, 1f }, Enumerable.Range(0, 4).Select(k => mesh.Uv[2 * k].X));
        Assert.All(Enumerable.Range(0, 4), k =>
        {
            Assert.Equal(new Vector3(k * 0.5f, 0, 0), v[2 * k]);
            Assert.Equal(new Vector3(k * 0.5f, 0.2f, 0), v[2 * k + 1]);
            Assert.Equal(0f, mesh.Uv[2 * k].Y);
            Assert.Equal(1f, mesh.Uv[2 * k + 1].Y);
        });
        // Copy k uses vertices 2k to 2k + 3 as two triangles with the same winding: copy 1 gives
        // 2, 3, 4 and 4, 3, 5.
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3, 2, 3, 4, 4, 3, 5, 4, 5, 6, 6, 5, 7 }, mesh.Triangles);
    }

    [Fact]
    public void The_texture_is_the_images_rectangle_cut_out_and_drawn_in_the_grid_layer()
    {
        using var host = new HeadlessHost().Enter();
        var sized = Strip(host, 1f);
        var renderer = sized.GetComponent<MeshRenderer>()!;
        var tex = sized.textureDest!;

        Assert.Equal((50, 20), (tex.Width, tex.Height));
        // The rectangle starts at (4.7, 3.2): cut at whole pixels (4, 3).
        Assert.Equal(Color.FromBytes(4, 3, 7), tex.GetPixel(0, 0));
        // The last pixel (49, 19) comes from (4 + 49, 3 + 19) on the sheet, so the cut neither
        // stretches nor shifts.
        Assert.Equal(Color.FromBytes(53, 22, 7), tex.GetPixel(49, 19));
        Assert.Same(tex, renderer.SharedMaterial!.MainTexture);
        Assert.Equal("Grid", renderer.SortingLayerName);

        // A later image replaces the texture; the mesh keeps its first length.
        var other = Sprite.Create(new Texture2D(10, 10), 100);
        sized.originalObject = other;
        sized.CreatTexture();
        Assert.Equal((10, 10), (sized.textureDest!.Width, sized.textureDest.Height));
        Assert.Same(sized.textureDest, renderer.SharedMaterial!.MainTexture);
        // Two copies of 0.5 make 6 vertices. Rebuilding with the new image, 0.1 units wide, would
        // give ten copies and 22 vertices.
        Assert.Equal(6, sized.target!.Mesh.VertexCount);
    }

    [Theory]
    // Copies of 0.5 (5 once shown at scale ten): a box they fill exactly, and one they must overhang.
    [InlineData(40f, 4f, 18, -20f)]
    [InlineData(41f, 4.5f, 20, -22.5f)]
    public void The_floor_variant_takes_its_parents_box_width_and_centres_under_it(float boxWidth, float length, int vertices, float x)
    {
        using var host = new HeadlessHost().Enter();
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(boxWidth, 3);
        var go = new GameObject("under", floor.Transform);
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        var sized = go.AddComponent<SpriteForceSizeBackGround>();
        sized.originalObject = Image(out _);
        host.Step();

        // The test leaves destinationSize unset; the component works it out from the parent's box
        // during the step.
        Assert.Equal(length, sized.destinationSize, 3);
        Assert.Equal(vertices, sized.target!.Mesh.VertexCount);
        Assert.Equal(x, go.Transform.LocalPosition.X, 2);
        Assert.Equal(new Vector2(-0.2f, -0.25f), new Vector2(go.Transform.LocalPosition.Y, go.Transform.LocalPosition.Z));
        Assert.Equal("Ground", renderer.SortingLayerName);
    }

    [Fact]
    public void The_floor_variant_without_a_parent_box_logs_and_builds_nothing()
    {
        using var host = new HeadlessHost().Enter();
        var go = new GameObject("orphan");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        go.AddComponent<SpriteForceSizeBackGround>().originalObject = Image(out _);
        host.Step();
        // The error must carry the object's name, so that the misplaced component can be found in
        // a scene.
        Assert.Contains(host.Log.Errors, e => e.Contains("orphan"));
        Assert.Equal(0, go.GetComponent<MeshFilter>()!.Mesh.VertexCount);
    }

    [Fact]
    public void Sorting_layer_background_moves_the_direct_childrens_meshes_to_the_back()
    {
        using var host = new HeadlessHost().Enter();
        var root = new GameObject("decor");
        var a = new GameObject("a", root.Transform).AddComponent<MeshRenderer>();
        var b = new GameObject("b", root.Transform).AddComponent<MeshRenderer>();
        _ = new GameObject("no renderer", root.Transform);
        var grandchild = new GameObject("deep", b.Transform).AddComponent<MeshRenderer>();
        // Added once the children exist, so that they are there when it runs in the step. The
        // child without a renderer must be passed over without an error.
        root.AddComponent<SortingLayerBackground>();
        host.Step();

        Assert.Equal(("VeryBackGround", "VeryBackGround", "Default"), (a.SortingLayerName, b.SortingLayerName, grandchild.SortingLayerName));
        Assert.Empty(host.Log.Errors);
    }
}
