/*
 * Spawns physics blocks on request, cycling through a set of sprites and destroying the oldest
 * once the limit is passed. Start makes the first drop itself; later ones come from callers of
 * Drop.
 */
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>Drops toy blocks from the top of the start screen onto the floor; keeps the newest few.</summary>
public sealed class BlockDropper : Component
{
    private readonly Queue<GameObject> dropped = new();

    public Sprite[] Blocks { get; set; } = Array.Empty<Sprite>();
    public int MaxBlocks { get; set; } = 10;
    public float MinX { get; set; } = 3.2f;
    public float MaxX { get; set; } = 7.6f;
    public float DropHeight { get; set; } = 3.2f;
    public UIText? Counter { get; set; }
    /// <summary>
    /// Counts drops made so far, not blocks still present. It also sets each block's name, sprite
    /// and sorting order, so newer blocks draw over older ones.
    /// </summary>
    public int Count { get; private set; }

    protected override void Start() => Drop();

    /// <summary>The button's action: one more block falls.</summary>
    public void Drop()
    {
        if (Blocks.Length == 0) return;
        Count++;
        var block = new GameObject("Block " + Count);
        // The first block starts at DropHeight, 3.2 by default; later ones start 3 units higher,
        // at 6.2, above the start screen's top edge at 5.4.
        block.Transform.Position = new Vector3(GameRandom.Range(MinX, MaxX), DropHeight + (Count == 1 ? 0 : 3f), 0);
        block.Transform.LocalEulerAngles = new Vector3(0, 0, GameRandom.Range(-25f, 25f));
        block.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
        var sprite = Blocks[(Count - 1) % Blocks.Length];
        var renderer = block.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = Count;
        block.AddComponent<Rigidbody2D>();
        block.AddComponent<BoxCollider2D>().Size = sprite.Size;
        dropped.Enqueue(block);
        while (dropped.Count > MaxBlocks) Destroy(dropped.Dequeue());
        if (Counter is not null) Counter.Text = Count == 1 ? "1 block" : Count + " blocks";
    }
}
