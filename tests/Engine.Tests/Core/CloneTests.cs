/*
 * Covers cloning a whole hierarchy and the ways to find objects in a scene. The cloning test
 * builds a detached template with two children, registers it as a resource, loads it back and
 * instantiates it, then compares the copy with the template field by field. The search test builds
 * a small active tree with one inactive branch and shows which searches skip that branch. Both use
 * Linker, whose fields hold the different kinds of reference a clone must treat differently.
 */
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Core;

public class CloneTests
{
    /// <summary>
    /// The clone gets its own Settings object, and the list inside is copied as well, so editing
    /// the copy's settings leaves the template's alone.
    /// </summary>
    [Serializable]
    public class Settings
    {
        public int count;
        public List<int> values = new();
    }

    public class Linker : Component
    {
        public GameObject? inside;
        public Linker? sibling;
        public Transform? outside;
        public List<GameObject> cells = new();
        public Settings settings = new();
        public float speed;
        [NonCloned] public object? runtimeHandle;
        /// <summary>
        /// Private, so the test reaches it through the property. Its value must survive cloning
        /// just as a public field's does.
        /// </summary>
        private int secret;
        public int Secret { get => secret; set => secret = value; }
    }

    [Fact]
    public void Cloning_copies_the_hierarchy_and_remaps_references_that_point_inside_it()
    {
        using var host = new HeadlessHost().Enter();
        var outsider = new GameObject("outsider");
        // Detached objects belong to no scene. The template therefore stays out of the scene's
        // roots, even after it has been cloned.
        var template = GameObject.CreateDetached("Piece");
        template.Tag = "Block";
        var cellA = GameObject.CreateDetached("A", template.Transform);
        var cellB = GameObject.CreateDetached("B", template.Transform);
        cellB.SetActive(false);
        cellA.Transform.LocalPosition = new Vector3(1, 2, 0);
        var root = template.AddComponent<Linker>();
        var onA = cellA.AddComponent<Linker>();
        root.inside = cellA;
        root.sibling = onA;
        // This target lies outside the template, so the clone must keep the very same reference.
        // The references to cellA and its component must move to the matching child of the copy.
        root.outside = outsider.Transform;
        root.cells.Add(cellA);
        root.cells.Add(cellB);
        root.settings.count = 3;
        root.settings.values.Add(7);
        root.speed = 2.5f;
        // The template holds an object here, yet the clone must have null, which is what the
        // NonCloned field has on a new component.
        root.runtimeHandle = new object();
        root.Secret = 42;
        Resources.RegisterTemplate("Prefab/Blocks/Piece", template);

        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/Blocks/Piece")!);
        var c = copy.GetComponent<Linker>()!;

        Assert.Equal("Piece(Clone)", copy.Name);
        Assert.Equal("Block", copy.Tag);
        Assert.Equal(new[] { "A", "B" }, copy.Transform.Children.Select(t => t.Name));
        Assert.False(copy.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.GetChild(0).LocalPosition);
        Assert.Same(copy.Transform.GetChild(0).GameObject, c.inside);
        Assert.Same(copy.Transform.GetChild(0).GameObject.GetComponent<Linker>(), c.sibling);
        Assert.Same(outsider.Transform, c.outside);
        // Compares against the copy's children in order, which checks both the remapping of list
        // items and that A still comes before B.
        Assert.Equal(copy.Transform.Children.Select(t => t.GameObject), c.cells);
        Assert.NotSame(root.settings, c.settings);
        Assert.NotSame(root.settings.values, c.settings.values);
        Assert.Equal(3, c.settings.count);
        Assert.Equal(2.5f, c.speed);
        Assert.Null(c.runtimeHandle);
        Assert.Equal(42, c.Secret);

        // The template itself never joined the scene.
        Assert.DoesNotContain(template, host.Scene.Roots);
        Assert.Null(template.Scene);
        // Adding to the copy must leave the template's list with its single 7, or later clones
        // would start with altered settings.
        c.settings.values.Add(8);
        Assert.Single(root.settings.values);
    }

    [Fact]
    public void Finding_objects_by_child_index_name_path_tag_and_component_type()
    {
        using var host = new HeadlessHost().Enter();
        var world = new GameObject("World") { Tag = "World" };
        var levels = new GameObject("Levels", world.Transform) { Tag = "Levels" };
        var lvl = new GameObject("Level_1", levels.Transform);
        lvl.AddComponent<Linker>();
        // Shares its tag with the active Levels object and also has a Linker, so a search that
        // forgot to skip inactive objects would return one result too many.
        var hidden = new GameObject("Hidden", world.Transform) { Tag = "Levels" };
        hidden.AddComponent<Linker>();
        hidden.SetActive(false);

        Assert.Same(lvl, GameObject.Find("Level_1"));
        Assert.Same(lvl, GameObject.Find("World/Levels/Level_1"));
        // The path is relative to the transform it is called on, so it starts at the child, while
        // GameObject.Find above starts from the root's name.
        Assert.Same(lvl.Transform, world.Transform.Find("Levels/Level_1"));
        Assert.Same(levels.Transform, world.Transform.GetChild(0));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(levels, GameObject.FindWithTag("Levels"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Levels"));
        Assert.Single(world.GetComponentsInChildren<Linker>());
        Assert.Equal(2, world.GetComponentsInChildren<Linker>(includeInactive: true).Length);
    }
}
