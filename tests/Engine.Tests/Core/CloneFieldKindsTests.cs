/*
 * Pins down what EngineObject.Instantiate does with a component's fields, kind by kind. Cloned
 * builds a detached template whose Kinds component has one field per case, clones it and returns
 * both components for comparison. The theory checks through reflection that collections become
 * separate objects of the same type and content. The two facts then cover comparers, order,
 * independence and remapped references, and after that the fields that are shared or reset.
 */
using System.Text;

namespace Blockwalk.Engine.Tests.Core;

/// <summary>What a clone gets for each kind of field: a copy of its own, the same object, a remapped reference, or the default.</summary>
public class CloneFieldKindsTests
{
    /// <summary>
    /// Plain carries no Serializable attribute, and the clone keeps a reference to the same
    /// instance. The Settings class in CloneTests does carry it and is copied.
    /// </summary>
    public sealed class Plain
    {
        public int n;
    }

    /// <summary>
    /// The struct is copied by value, so the clone has its own number but the same list object: the
    /// copy does not reach inside the struct.
    /// </summary>
    public struct Pair
    {
        public int a;
        public List<int> list;
    }

    public class Kinds : Component
    {
        public int[] array = { 1 };
        public List<int> list = new() { 1 };
        public Dictionary<string, int> dictionary = new(StringComparer.OrdinalIgnoreCase) { ["a"] = 1 };
        public HashSet<int> set = new() { 1 };
        public Queue<int> queue = new(new[] { 1, 2 });
        /// <summary>
        /// Items are pushed in array order, so 2 is on top. Enumerating gives 2, 1, and a copy that
        /// pushed them in that order would come out reversed.
        /// </summary>
        public Stack<int> stack = new(new[] { 1, 2 });
        public LinkedList<int> linked = new(new[] { 1, 2 });
        /// <summary>
        /// The sorted collections are filled out of order, so their sequence comes from sorting and
        /// not from insertion.
        /// </summary>
        public SortedSet<int> sortedSet = new() { 2, 1 };
        public SortedDictionary<int, string> sortedDictionary = new() { [2] = "b", [1] = "a" };
        public SortedList<int, string> sortedList = new() { [2] = "b", [1] = "a" };
        public StringBuilder builder = new("ab");
        public List<GameObject> cells = new();
        public Plain plain = new();
        public Pair pair = new() { a = 1, list = new List<int> { 1 } };
        public Texture2D? texture;
        public string text = "t";
        [NonCloned] public List<int>? runtimeOnly = new();
    }

    /// <summary>
    /// Needs an entered host, which each test creates first. The cell is a child of the template,
    /// so the reference in cells points inside the cloned hierarchy and has to be remapped.
    /// </summary>
    private static (Kinds Original, Kinds Copy, GameObject Cell) Cloned()
    {
        var template = GameObject.CreateDetached("T");
        var cell = GameObject.CreateDetached("Cell", template.Transform);
        var k = template.AddComponent<Kinds>();
        k.cells.Add(cell);
        k.texture = new Texture2D(2, 2);
        // The 5 makes the original's list differ from a fresh one, so the test can tell a new
        // initial value from a copied list.
        k.runtimeOnly!.Add(5);
        var copy = EngineObject.Instantiate(template).GetComponent<Kinds>()!;
        return (k, copy, cell);
    }

    /// <summary>
    /// These names are looked up by reflection as public fields of Kinds, so renaming a field there
    /// means changing its name here.
    /// </summary>
    public static TheoryData<string> CopiedFields() => new()
    {
        "array", "list", "dictionary", "set", "queue", "stack", "linked", "sortedSet", "sortedDictionary", "sortedList", "builder", "cells",
    };

    [Theory]
    [MemberData(nameof(CopiedFields))]
    public void Collections_and_builders_of_the_runtime_library_are_copied_with_their_items_in_order(string field)
    {
        using var host = new HeadlessHost().Enter();
        var (original, copy, _) = Cloned();
        var f = typeof(Kinds).GetField(field)!;
        object a = f.GetValue(original)!, b = f.GetValue(copy)!;
        Assert.NotSame(a, b);
        Assert.Equal(a.GetType(), b.GetType());
        // A builder is compared by its text. The cells are left out of the item comparison because
        // their items must differ: the clone's list holds its own child objects.
        if (a is StringBuilder sa) Assert.Equal(sa.ToString(), b.ToString());
        else if (field != "cells") Assert.Equal(((System.Collections.IEnumerable)a).Cast<object>(), ((System.Collections.IEnumerable)b).Cast<object>());
    }

    [Fact]
    public void Copies_keep_their_comparers_and_order_and_share_nothing_with_the_original()
    {
        using var host = new HeadlessHost().Enter();
        var (original, copy, cell) = Cloned();

        Assert.True(copy.dictionary.ContainsKey("A")); // the case-blind comparer came along
        Assert.Equal(2, copy.stack.Peek());            // top stays on top
        Assert.Equal(1, copy.queue.Peek());            // first stays first
        Assert.Equal(new[] { 1, 2 }, copy.linked);

        // Changing the originals after cloning shows that no storage is shared: the original list
        // becomes 1, 9 while the copy still holds 1.
        original.list.Add(9);
        original.queue.Enqueue(9);
        original.stack.Push(9);
        original.builder.Append('z');
        original.sortedDictionary[9] = "z";
        Assert.Equal(new[] { 1 }, copy.list);
        Assert.Equal(2, copy.queue.Count);
        Assert.Equal(2, copy.stack.Peek());
        Assert.Equal("ab", copy.builder.ToString());
        Assert.Equal(2, copy.sortedDictionary.Count);

        // References into the hierarchy point at the copy's own objects.
        Assert.NotSame(cell, copy.cells[0]);
        Assert.Same(copy.Transform.GetChild(0).GameObject, copy.cells[0]);
    }

    [Fact]
    public void Assets_plain_objects_and_references_inside_structs_are_shared_and_non_cloned_fields_start_as_on_a_new_component()
    {
        using var host = new HeadlessHost().Enter();
        var (original, copy, _) = Cloned();
        Assert.Same(original.texture, copy.texture);
        Assert.Same(original.plain, copy.plain);
        Assert.Same(original.text, copy.text);
        Assert.Equal(1, copy.pair.a);
        Assert.Same(original.pair.list, copy.pair.list);
        // As on a new component: its own initial value, not the original's.
        Assert.NotSame(original.runtimeOnly, copy.runtimeOnly);
        Assert.Empty(copy.runtimeOnly!);
    }
}
