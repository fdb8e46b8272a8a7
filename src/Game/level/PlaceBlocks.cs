using Blockwalk.Engine;

namespace Blockwalk.Game.Level;

/// <summary>
/// The menu's block wheel: 15 slots on its rim, one every 24 degrees, showing a list of blocks that may be
/// longer than 15. Each physics step the wheel's rotation is snapped to a slot, and the five blocks around
/// the one that belongs on the reference slot are put onto the five slots around it.
/// </summary>
public class PlaceBlocks : Component
{
    public const float SlotDegrees = 24f;
    public const int SlotCount = 15;

    public GameObject?[] blocks = Array.Empty<GameObject?>();
    public GameObject?[] quads = Array.Empty<GameObject?>();
    public float rot;
    public int indexPack = 2;
    public int indexQuad;
    public int oldQuad;

    /// <summary>Snaps <see cref="rot"/> to the nearest multiple of 24 degrees (a remainder of exactly 12 goes up, 360 is 0).</summary>
    public void GetRotation()
    {
        float z = Transform.EulerAngles.Z % 360f;
        if (z < 0) z += 360f;
        float m = z % SlotDegrees;
        rot = m < SlotDegrees / 2 ? z - m : (z - m + SlotDegrees) % 360f;
    }

    public void VerifyPosition() => GetRotation();

    public int ReturnPack() => indexPack;

    protected override void FixedUpdate()
    {
        GetRotation();
        oldQuad = indexQuad;
        indexQuad = quads.Length - (int)(rot / SlotDegrees % SlotCount);
        if (indexQuad == quads.Length) indexQuad = 0;

        if (indexQuad != oldQuad)
        {
            if (oldQuad == SlotCount - 1 && indexQuad == 0) indexPack++;
            else if (oldQuad == 0 && indexQuad == SlotCount - 1) indexPack--;
            else indexPack += indexQuad > oldQuad ? 1 : -1;
            if (indexPack < 0) indexPack = blocks.Length - 1;
            else if (indexPack >= blocks.Length) indexPack = 0;
        }

        if (blocks.Length == 0 || quads.Length == 0) return;
        for (int j = -2; j <= 2; j++)
        {
            var block = blocks[Wrap(indexPack + j, blocks.Length)];
            var slot = quads[Wrap(indexQuad + j, quads.Length)];
            if (block is null || slot is null || block.IsDestroyed || slot.IsDestroyed) continue;
            block.Transform.Position = slot.Transform.Position;
            block.Transform.EulerAngles = slot.Transform.EulerAngles;
        }
    }

    // A negative index adds the length once; one at or past the end is taken modulo the length.
    private static int Wrap(int index, int length) => index < 0 ? index + length : index % length;
}
