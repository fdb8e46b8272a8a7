/*
 * Exercises the rendering side of the engine without a window: sprite bounds, camera conversions,
 * draw order, mesh checks and the copying of materials and meshes. Every test first enters a
 * HeadlessHost, then builds its objects inside it, and the host is disposed when the test returns.
 * Nothing is kept in the class, so a test depends on its own scene alone. Positions are compared
 * through Near, which allows for rounding; object identity and names are compared exactly.
 */
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Rendering;

public class SpriteAndCameraTests
{
    /// <summary>
    /// Measures the distance between the two points, so errors on the three axes add up into one
    /// figure. The tolerance absorbs float rounding from rotations and from fractions such as 80/9.
    /// A NaN in the result fails too, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Changes one transform property at a time and resets it before the next, so that each
    /// expected box follows from a single cause.
    /// </summary>
    [Fact]
    public void Sprite_renderer_bounds_follow_pivot_scale_rotation_and_flip()
    {
        using var host = new HeadlessHost().Enter();
        var tex = new Texture2D(400, 200);
        // 200 x 100 pixels at 100 per unit = 2 x 1 units, pivot at the lower-left corner.
        var sprite = Sprite.Create(tex, new Rect(100, 50, 200, 100), Vector2.Zero, 100);
        var go = new GameObject("s");
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        go.Transform.Position = new Vector3(1, 2, 0);

        // The pivot sits at (1, 2) and is the sprite's lower-left corner, so half the size of 2 x
        // 1 is added to it: (1 + 1, 2 + 0.5).
        Near(new Vector3(2, 2.5f, 0), r.Bounds.Center);
        Near(new Vector3(2, 1, 0), r.Bounds.Size);

        go.Transform.LocalScale = new Vector3(3, 1, 1);
        Near(new Vector3(6, 1, 0), r.Bounds.Size);

        go.Transform.LocalScale = Vector3.One;
        // A quarter turn about the pivot sends the 2-unit side up and the 1-unit side to the left.
        // The box then covers x 0..1 and y 2..4, which gives the size 1 x 2 and the centre (0.5,
        // 3).
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Near(new Vector3(1, 2, 0), r.Bounds.Size);
        Near(new Vector3(0.5f, 3, 0), r.Bounds.Center);

        go.Transform.LocalEulerAngles = Vector3.Zero;
        // The flip mirrors about the pivot and not about the sprite's middle: x runs from -1 to 1
        // instead of 1 to 3, and the centre moves to 0.
        r.FlipX = true;
        Near(new Vector3(0, 2.5f, 0), r.Bounds.Center);
        // The rectangle would end at x = 300 + 200 = 500, past the texture's width of 400.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, new Rect(300, 0, 200, 10), Vector2.Zero));
    }

    [Fact]
    public void Camera_converts_screen_points_to_world_and_back()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = 1920, ScreenHeight = 1080 }).Enter();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.Transform.Position = new Vector3(2, 3, -10);

        // The z of a screen point is the distance in front of the camera. At 0 the middle pixel
        // gives the camera's own position; a z of 10 would land on the plane z = 0.
        Near(new Vector3(2, 3, -10), cam.ScreenToWorldPoint(new Vector3(960, 540, 0)));
        // The view is 10 units tall and 10 × 16/9 wide; the screen's lower-left corner is its lower-left corner.
        Near(new Vector3(2 - 80f / 9f, -2, 0), cam.ScreenToWorldPoint(new Vector3(0, 0, 10)));
        // A Vector2 carries no depth, so the result stays on the camera's plane at z = -10. The
        // top edge is 3 + 5 = 8.
        Near(new Vector3(2 + 80f / 9f, 8, -10), cam.ScreenToWorldPoint(new Vector2(1920, 1080)));
        // This point lies 17 units in front of the camera. The round trip holds only if
        // WorldToScreenPoint returns that depth in z for ScreenToWorldPoint to use.
        var world = new Vector3(4.5f, -1.25f, 7);
        Near(world, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world)));

        // 1080 pixels show 10 units, so 108 pixels are one unit and the ray starts at x = 2 + 1.
        // Its direction stays straight ahead, as the projection is orthographic.
        var ray = cam.ScreenPointToRay(new Vector2(960 + 108, 540));
        Near(new Vector3(3, 3, -10), ray.Origin);
        Near(Vector3.UnitZ, ray.Direction);

        // A bigger view (the level's zoom) covers more world per pixel.
        cam.OrthographicSize = 50;
        // The size is half the view's height, so the top edge moves to 3 + 50 = 53.
        Near(new Vector3(2, 53, -10), cam.ScreenToWorldPoint(new Vector3(960, 1080, 0)));
    }

    /// <summary>
    /// The tag gives a preference and is no requirement: an untagged camera serves while no tagged
    /// one is live. Deactivating the object and disabling the component both take a camera out of
    /// the choice, and with none left the result is null.
    /// </summary>
    [Fact]
    public void Main_camera_is_the_live_tagged_one()
    {
        using var host = new HeadlessHost().Enter();
        var other = new GameObject("other").AddComponent<Camera>();
        Assert.Same(other, Camera.Main);
        var main = new GameObject("main") { Tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
        main.GameObject.SetActive(false);
        Assert.Same(other, Camera.Main);
        other.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Renderers_sort_by_layer_then_order_then_depth_then_scene_order()
    {
        using var host = new HeadlessHost().Enter();
        var sprite = Sprite.Create(new Texture2D(4, 4));
        // Adds one renderer whose sort keys are the arguments. They share a sprite, so nothing but
        // the keys and the order of creation can separate them.
        SpriteRenderer Make(string name, string layer, int order, float z = 0)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(0, 0, z);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayerName = layer;
            r.SortingOrder = order;
            return r;
        }
        // The objects are made in an order unlike the expected one, so a queue that skipped
        // sorting would fail. This one has the lowest order of the lot yet must be drawn last,
        // because the layer is compared before the order.
        Make("transition", "Overlay", -50);
        Make("ui", "UI", -5);
        Make("held piece", "Ground", 10);
        Make("placed piece", "Default", 10);
        Make("grid line", "Grid", -1);
        Make("goal", "Grid", 0);
        // With layer and order equal, the larger z is drawn first, so the nearer object covers the
        // farther one.
        Make("far", "VeryBackGround", 0, z: 5);
        Make("near", "VeryBackGround", 0, z: 1);
        Make("first of equals", "Default", 0);
        Make("second of equals", "Default", 0);
        // A disabled renderer and one without a sprite are left out of the queue: twelve are made
        // and ten come back.
        Make("hidden", "UI", 99).Enabled = false;
        Make("no sprite", "UI", 99).Sprite = null;

        var queue = new RenderQueue();
        queue.Build(host.Scene);
        var order = Enumerable.Range(0, queue.Count).Select(i => queue[i].Name).ToArray();

        Assert.Equal(new[] { "far", "near", "grid line", "goal", "first of equals", "second of equals", "placed piece", "held piece", "ui", "transition" }, order);
    }

    /// <summary>
    /// Bad indices are logged and dropped, not thrown. Vertices have to be set first, because the
    /// indices are checked against them on assignment: three vertices allow 0 to 2.
    /// </summary>
    [Fact]
    public void Mesh_refuses_triangles_that_point_past_its_vertices()
    {
        using var host = new HeadlessHost().Enter();
        var mesh = new Mesh { Name = "strip" };
        mesh.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        mesh.Triangles = new[] { 0, 1, 3 };
        Assert.Empty(mesh.Triangles);
        Assert.Contains(host.Log.Errors, e => e.Contains("triangle index 3"));

        mesh.Triangles = new[] { 0, 1, 2 };
        // The getter hands out a copy, so writing into the array does not reach the mesh. To
        // change triangles, assign the whole array again.
        var copy = mesh.Triangles;
        copy[0] = 2;
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Empty(mesh.Triangles);
    }

    [Fact]
    public void A_renderers_own_material_is_a_copy_of_the_shared_one()
    {
        using var host = new HeadlessHost().Enter();
        var shared = new Material { Color = Color.Black };
        shared.SetFloat("_Ttime", 1);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives this renderer its own copy, and later reads return that same
        // copy, which is why the second write and the check below see 0.25.
        a.Material.SetFloat("_Ttime", 0.25f);
        a.Material.MainTexture = new Texture2D(1, 1);

        Assert.Equal(0.25f, a.Material.GetFloat("_Ttime"));
        Assert.Equal(1f, shared.GetFloat("_Ttime"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Null(shared.MainTexture);
        Assert.Equal(Color.Black, a.Material.Color);

        // A clone starts on the original's material but takes its own copy when it changes it.
        var clone = EngineObject.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(a.SharedMaterial, clone.SharedMaterial);
        clone.Material.SetFloat("_Ttime", 0.75f);
        Assert.Equal(0.25f, a.Material.GetFloat("_Ttime"));
        Assert.Equal(0.75f, clone.Material.GetFloat("_Ttime"));

        // With no shared material to copy, reading Material creates one and installs it as the
        // shared one as well.
        var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
        Assert.Null(sprite.SharedMaterial);
        sprite.Material.SetFloat("_Ttime", 1);
        Assert.Same(sprite.Material, sprite.SharedMaterial);
    }

    [Fact]
    public void A_clone_rebuilds_its_own_mesh_and_leaves_the_template_and_other_clones_alone()
    {
        using var host = new HeadlessHost().Enter();
        var template = GameObject.CreateDetached("Strip");
        template.AddComponent<MeshRenderer>();
        // Reading Mesh on an empty filter creates the mesh, which is then filled in place.
        var built = template.AddComponent<MeshFilter>().Mesh;
        built.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        built.Triangles = new[] { 0, 1, 2 };

        var first = EngineObject.Instantiate(template).GetComponent<MeshFilter>()!;
        var second = EngineObject.Instantiate(template).GetComponent<MeshFilter>()!;
        // Rebuilt the way a strip resizes itself: emptied, then refilled.
        var mesh = first.Mesh;
        mesh.Clear();
        mesh.Vertices = new[] { Vector3.Zero, 2 * Vector3.UnitX, 2 * Vector3.UnitY, new Vector3(2, 2, 0) };
        mesh.Triangles = new[] { 0, 1, 2, 2, 1, 3 };

        // The results are read through SharedMesh. The second clone's Mesh is not touched, so what
        // it shows is what cloning alone gave it.
        Assert.Equal(4, first.SharedMesh!.VertexCount);
        Assert.Equal(6, first.SharedMesh.TriangleSpan.Length);
        foreach (var untouched in new[] { template.GetComponent<MeshFilter>()!, second })
        {
            Assert.Equal(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, untouched.SharedMesh!.Vertices);
            Assert.Equal(new[] { 0, 1, 2 }, untouched.SharedMesh.Triangles);
        }
        // The template built its mesh itself: it stays the same object.
        Assert.Same(built, template.GetComponent<MeshFilter>()!.Mesh);
    }
}
