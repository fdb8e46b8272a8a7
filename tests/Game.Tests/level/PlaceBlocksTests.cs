/*
 * Checks the wheel that shows a long list of blocks on 15 slots, 24 degrees apart. GetRotation
 * snaps the wheel's angle to a slot, and from frame to frame PlaceBlocks moves its two indexes and
 * puts five blocks around the reference slot. The last test adds DragScroll, which sets the speeds
 * of the CircularMovement components on the wheel and its background. Frames last 0.02 s, so a
 * second is 50 steps.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Level;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Level;

public sealed class PlaceBlocksTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost(frameTime: 0.02f).Enter();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The slots are children of the wheel and turn with it, standing on a circle of radius 1. The
    /// blocks are made without a parent, so they reach a slot just by being placed there.
    /// </summary>
    private PlaceBlocks Wheel(int blocks)
    {
        var wheel = new GameObject("Wheel");
        var place = wheel.AddComponent<PlaceBlocks>();
        place.quads = Enumerable.Range(0, 15).Select(i =>
        {
            var q = new GameObject("Slot " + i, wheel.Transform);
            q.Transform.LocalPosition = new Vector3(MathF.Cos(i * 24 * MathF.PI / 180), MathF.Sin(i * 24 * MathF.PI / 180), 0);
            q.Transform.LocalEulerAngles = new Vector3(0, 0, i * 24);
            return (GameObject?)q;
        }).ToArray();
        place.blocks = Enumerable.Range(0, blocks).Select(i => (GameObject?)new GameObject("Block " + i)).ToArray();
        return place;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(11.9f, 0f)]
    [InlineData(12f, 24f)]
    [InlineData(35.9f, 24f)]
    [InlineData(359f, 0f)]
    [InlineData(-24f, 336f)]
    public void The_rotation_snaps_to_the_nearest_slot(float z, float snapped)
    {
        var wheel = Wheel(6);
        wheel.Transform.LocalEulerAngles = new Vector3(0, 0, z);
        // Rounds to the nearest multiple of 24, with the middle going up: 12 gives 24. At the end
        // of the circle 359 rounds to 360, which is slot 0 again, and −24 counts as 336.
        wheel.GetRotation();
        Assert.Equal(snapped, wheel.rot, 3);
    }

    [Fact]
    public void Turning_a_full_turn_slot_by_slot_brings_the_blocks_in_reverse_order_and_wraps()
    {
        var wheel = Wheel(20);
        host.Step();
        Assert.Equal(0, wheel.indexQuad);
        var packs = new List<int> { wheel.ReturnPack() };
        for (int i = 0; i < 15; i++)
        {
            // One slot forward lowers the pack by one. After 15 turns the slot index is back at 0,
            // but the pack is 2 − 15 + 20 = 7, as 20 blocks do not fit evenly on 15 slots.
            wheel.Transform.RotateZ(24);
            host.Step();
            packs.Add(wheel.ReturnPack());
        }
        Assert.Equal(new[] { 2, 1, 0, 19, 18, 17, 16, 15, 14, 13, 12, 11, 10, 9, 8, 7 }, packs);
        Assert.Equal(0, wheel.indexQuad);

        // The five blocks around the one on the reference slot stand on the five slots around it.
        for (int j = -2; j <= 2; j++)
        {
            // The length is added before the remainder because % in C# keeps the sign: with slot
            // index 0, j = −2 gives (0 − 2 + 15) % 15 = 13.
            var block = wheel.blocks[(wheel.indexPack + j + 20) % 20]!;
            var slot = wheel.quads[(wheel.indexQuad + j + 15) % 15]!;
            Assert.True(Vector3.Distance(slot.Transform.Position, block.Transform.Position) < 1e-4f);
        }
    }

    [Fact]
    public void A_short_list_puts_some_blocks_on_two_slots_and_the_last_placement_wins()
    {
        var wheel = Wheel(3);
        host.Step();
        // indexPack 2: j = -2..2 place blocks 0, 1, 2, 0, 1 on slots 13, 14, 0, 1, 2.
        Assert.True(Vector3.Distance(wheel.quads[1]!.Transform.Position, wheel.blocks[0]!.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(wheel.quads[2]!.Transform.Position, wheel.blocks[1]!.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Spinning_turns_the_wheel_and_its_background_the_other_way_and_stopping_settles_it()
    {
        var wheel = Wheel(6);
        var spin = wheel.GameObject.AddComponent<CircularMovement>();
        var back = new GameObject("Background").AddComponent<CircularMovement>();
        var drag = new GameObject("Drag").AddComponent<DragScroll>();
        drag.block = wheel.GameObject;
        drag.background = back.GameObject;

        // The drag of 0.1 becomes 70 degrees per second for the wheel and −5 for the background,
        // and the scroll reports itself locked while they turn.
        drag.ChangeCameraPosX(0.1f);
        Assert.Equal(70f, spin.degreesPerSecond, 3);
        Assert.Equal(-5f, back.degreesPerSecond, 3);
        Assert.True(drag.isLocked());
        host.RunSeconds(1f);
        // 0.7 of the set speed: 49 degrees in a second, 3.5 the other way for the background.
        Assert.InRange(wheel.Transform.LocalEulerAngles.Z, 48.99f, 49.01f);
        Assert.InRange(back.Transform.LocalEulerAngles.Z, -3.51f, -3.49f);

        drag.StopCircularMovement();
        Assert.False(drag.isLocked());
        // After about 49 degrees the nearest slot is 2 × 24 = 48.
        Assert.Equal(48f, wheel.rot, 3);
        var z = wheel.Transform.LocalEulerAngles.Z;
        host.RunSeconds(0.5f);
        // Compared without tolerance: once stopped, later frames must not move the wheel at all.
        Assert.Equal(z, wheel.Transform.LocalEulerAngles.Z);
    }
}
