namespace Blockwalk.Engine;

/// <summary>
/// The live renderers of a scene in drawing order: by sorting layer (<see cref="SortingLayers"/>),
/// then order in layer, then farther from the camera (larger z) first, then scene order (depth
/// first through the hierarchy). Rebuilt each frame into the same buffer.
/// </summary>
public sealed class RenderQueue
{
    private struct Entry
    {
        public Renderer Renderer;
        public int Layer;
        public int Order;
        public float Z;
        public int Sequence;
    }

    private static int Compare(Entry a, Entry b)
    {
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Z != b.Z) return b.Z.CompareTo(a.Z);
        return a.Sequence.CompareTo(b.Sequence);
    }

    // One delegate for the whole run: sorting through an IComparer would wrap it in a new one each frame.
    private static readonly Comparison<Entry> Order = Compare;
    private Entry[] items = new Entry[256];

    public int Count { get; private set; }

    public Renderer this[int index] => index < Count ? items[index].Renderer : throw new ArgumentOutOfRangeException(nameof(index));

    public void Build(Scene scene)
    {
        Array.Clear(items, 0, Count);
        Count = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        items.AsSpan(0, Count).Sort(Order);
    }

    private void Collect(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Renderer r || !r.Enabled || r.IsDestroyed || !r.HasContent) continue;
            if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[Count] = new Entry
            {
                Renderer = r,
                Layer = r.SortingLayerIndex,
                Order = r.SortingOrder,
                Z = r.Transform.Position.Z,
                Sequence = Count,
            };
            Count++;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }
}
