using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Input;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Core;

/// <summary>
/// Lets the player take a piece from the inventory strip or the grid, carry it with a finger and drop it:
/// lays the piece out in the strip, snaps it onto the grid or flies it back, and starts the gravity check.
/// </summary>
public class PuzzlePieceDrag : TouchableAndRelease
{
    /// <summary>Where a piece is in its life between the strip and the grid.</summary>
    public enum Estatut
    {
        WaitingInGarbage = 0,
        WaitingPuzzleSpace = 1,
        ClickingFromGarbage = 2,
        ClickingFromPuzzleSpace = 3,
        Draging = 4,
        ReleaseInPuzzleSpace = 5,
        ReleaseInGarbage = 6,
        GoingToGabage = 7,
    }

    /// <summary>One held piece at a time, across all fingers; the goal ignores touches while it is set.</summary>
    public static bool lockTouch;

    /// <summary>Set while a piece flies back to the strip: no piece can be picked up.</summary>
    public static bool lockGarbage;

    // The pieces on their way back to the strip: the lock lifts when the last of them has arrived, not
    // when any piece leaves its flight (another one may still be in the air).
    private static readonly HashSet<PuzzlePieceDrag> flying = new();

    /// <summary>Lifts both locks and forgets every flight (a run starts or ends).</summary>
    public static void ResetLocks()
    {
        lockTouch = false;
        lockGarbage = false;
        flying.Clear();
    }

    public const int NbSlots = 10;

    public float growSpeed = 10f;
    public float goBackSpeed = 0.05f;
    public float lerpTime = 2f;
    public float currentLerpTime;
    public float scale = 0.8f;
    public float[] positions = new float[NbSlots];
    public bool gravity;
    public int nbBlocks;
    public int nbPiecesInventoryTmp;
    public Vector3 positionInGarbage = Vector3.Zero;
    public Vector3 originalAngle;
    public Vector3 orginalScale;
    public bool isPositioned;
    public Estatut mSt = Estatut.GoingToGabage;
    public PuzzlePiecePropertyMain? meAsPuzzle;
    public Vector3 offsetDraging;
    public AudioClip? drag;
    public AudioClip? drop;
    public GridManager? grid;

    /// <summary>
    /// How far above the strip's line this piece rests, in the container's space: a piece turned so that
    /// some of its cells hang below its anchor is lifted until its lowest cell stands on the line, as the
    /// others do (it would otherwise reach out of the strip's frame, and off the screen).
    /// </summary>
    public float stripLift;

    // The frame of the last pick-up: the growth starts on the next frame, so that a tap released on the
    // following frame is still a tap, also for a piece already at full size on the grid.
    [NonCloned] private long pickUpFrame = -1;

    // Whether this piece's last press took the touch lock. The dispatcher releases every piece a finger
    // pressed, also one that refused the press because another piece was held: such a release must not
    // free the other piece's lock (a second finger would otherwise let two pieces be held at once).
    [NonCloned] private bool tookTouch;

    public Estatut statu
    {
        get => mSt;
        set
        {
            if (mSt == Estatut.GoingToGabage && value != mSt) Landed();
            mSt = value;
            if (value == Estatut.GoingToGabage) PreparreGarbage();
        }
    }

    private void Landed()
    {
        flying.Remove(this);
        lockGarbage = flying.Count > 0;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A piece destroyed in flight (its level was left) holds nobody's lock.
        if (flying.Contains(this)) Landed();
    }

    /// <summary>Number of cells of this piece (its children are its cells).</summary>
    public int CellCount => Transform.ChildCount;

    protected override void Start()
    {
        lockTouch = false;
        nbBlocks = 0;
        var container = Transform.Parent;
        if (container is not null)
            foreach (var piece in container.Children) nbBlocks += piece.ChildCount;
        positions = new float[NbSlots];
        for (int i = 0; i < NbSlots; i++) positions[i] = -35 + 9 * i;
        isPositioned = false;
        st = GameMode.States.Preparation;
        statu = Estatut.GoingToGabage;
        meAsPuzzle = GetComponent<PuzzlePiecePropertyMain>();
        originalAngle = Transform.LocalEulerAngles;
        orginalScale = Transform.LocalScale;
        base.Start();
    }

    /// <summary>Height of the strip in the inventory container's space, from the grid's limits.</summary>
    private float StripY => grid is null ? -120f : (grid.bottomInventoryLimitation.Y - grid.bottomRightLimitation.Y) * 0.5f - 120f;

    /// <summary>Computes this piece's slot in the strip once, and starts its flight there.</summary>
    public void PreparreGarbage()
    {
        SwitchSortingLayer("Ground");
        flying.Add(this);
        lockGarbage = true;
        scale = 0.7f;
        if (isPositioned) return;

        int cells = CellCount;
        if (grid is not null)
        {
            grid.nbPiecesInventory += cells;
            nbPiecesInventoryTmp = grid.nbPiecesInventory;
        }
        float qz = RotationZ();
        Log.Debug("ROTATION : " + qz.ToString(System.Globalization.CultureInfo.InvariantCulture));

        bool halfTurned = qz > -1.1f && qz < -0.9f;
        var (slotShift, inventoryShift, marked) = StairSlotCorrection(GameObject.Name, halfTurned);
        if (marked) Log.Debug("TESTTTT");
        nbPiecesInventoryTmp += slotShift;
        if (grid is not null) grid.nbPiecesInventory += inventoryShift;

        Log.Debug("POSITION : " + nbPiecesInventoryTmp + " " + NbSlots);

        int slot = nbPiecesInventoryTmp;
        if (slot < 0 || slot >= NbSlots)
        {
            // An inventory with more cells than slots: the piece waits on the nearest slot instead of failing the level.
            Log.Warning("Inventory slot " + slot + " is outside the strip; using slot " + Math.Clamp(slot, 0, NbSlots - 1));
            slot = Math.Clamp(slot, 0, NbSlots - 1);
        }
        int shift = nbBlocks > 0 ? 50 / nbBlocks : 50;
        // Measured as the piece is about to lie in the strip: its own turn, at strip size.
        stripLift = -LowestCellInStrip(Transform.LocalEulerAngles.Z, Transform.LocalScale * scale);
        positionInGarbage = new Vector3(positions[slot] + shift, StripY + stripLift, -1);
        isPositioned = true;
    }

    /// <summary>
    /// The slot correction of a stair piece, by its name: how far its slot moves, how far the following
    /// pieces move, and whether the log gets its marker line. Stair pieces are anchored on a different
    /// cell than the others, so they are shifted back. A clone is named after its template followed by
    /// "(", so "Name(" means exactly that template and "Name_" every template whose name starts with it.
    /// </summary>
    public static (int SlotShift, int InventoryShift, bool Marked) StairSlotCorrection(string name, bool halfTurned)
    {
        bool Starts(string prefix) => name.StartsWith(prefix, StringComparison.Ordinal);
        if (Starts("Blockx2_Escalier(") || Starts("Blockx2_Escalier_")) return (-1, 0, false);
        if (Starts("Blockx3_Escalier_")) return halfTurned ? (0, 0, false) : (-2, 0, false);
        if (Starts("Blockx3_Escalier(")) return halfTurned ? (-1, -1, true) : (-2, 0, false);
        return (0, 0, false);
    }

    public void SwitchSortingLayer(string st)
    {
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            r.SortingLayerName = st;
            r.SortingOrder = 10;
        }
    }

    /// <summary>Screen position of the finger holding this piece.</summary>
    public Vector3 MyMousePosition() => TouchEventManager.instance?.GetInputPosition(this) ?? Vector3.Zero;

    private Vector3 FingerWorld()
    {
        var screen = MyMousePosition();
        var cam = Camera.Main;
        if (cam is null) return screen;
        var w = cam.ScreenToWorldPoint(screen);
        return new Vector3(w.X, w.Y, 0);
    }

    // Where the finger pressed, on the screen: a release away from it is a drag, however quick.
    [NonCloned] private Vector2 pressedAt;

    private static Vector2 ScreenPoint(Vector3 p) => new(p.X, p.Y);

    /// <summary>How far a finger may wander, in pixels, and still make a tap: a small finger never holds quite still.</summary>
    private static float TapSlop() => MathF.Max(6f, Screen.Height / 72f);

    public override bool OnTouch()
    {
        if (lockGarbage || lockTouch) return false;
        lockTouch = true;
        tookTouch = true;
        // The touch lock stays set until the release, whatever happens here.
        if (statu == Estatut.GoingToGabage || lockGarbage || !Enabled) return false;
        if (statu == Estatut.WaitingInGarbage || statu == Estatut.WaitingPuzzleSpace)
        {
            // Taken off the grid, even for a tap: what stood on it must be judged once it is gone.
            if (statu == Estatut.WaitingPuzzleSpace) gravity = true;
            PlaySound(drag);
            SwitchSortingLayer("Ground");
            meAsPuzzle?.RemoveFromMap();
            statu = Estatut.ClickingFromGarbage;
            pickUpFrame = Time.FrameCount;
            pressedAt = ScreenPoint(MyMousePosition());
            var p = Transform.Position;
            var f = FingerWorld();
            offsetDraging = new Vector3(p.X - f.X, p.Y - f.Y, 0);
        }
        return true;
    }

    public override bool OnRelease()
    {
        if (!tookTouch) return true;
        tookTouch = false;
        lockTouch = false;
        PlaySound(drop);
        // A flick lifts the finger before the piece has grown back: a finger that moved from its press is a drag
        // all the same, only a quick one, and the piece is taken up at once to be judged where the finger lifts.
        if (statu == Estatut.ClickingFromGarbage && Vector2.Distance(ScreenPoint(MyMousePosition()), pressedAt) > TapSlop())
        {
            Transform.LocalScale = orginalScale;
            Transform.LocalEulerAngles = originalAngle;
            statu = Estatut.Draging;
        }
        // The drop is judged at the release point, not at the finger's last move a frame before (a flick moves far in one frame).
        if (statu == Estatut.Draging) UpdateDraging();
        if (statu != Estatut.Draging)
        {
            statu = Estatut.GoingToGabage;
            return true;
        }

        var pos = Transform.Position;
        var flat = new Vector2(pos.X, pos.Y);
        if (grid is null || !grid.isInGrid(flat))
        {
            if (grid is not null && grid.isInInventory(flat, Vector3.Zero, CellCount))
            {
                // Dropped over the strip: it will rest where it was let go.
                var local = Transform.LocalPosition;
                positionInGarbage = new Vector3(local.X, StripY + stripLift, local.Z);
            }
            statu = Estatut.GoingToGabage;
            gravity = true;
            return true;
        }

        Transform.Position = new Vector3(pos.X, pos.Y, -1);
        var c = grid.WorldPositionToCoordinate(flat);
        switch (meAsPuzzle?.CheckPosition((int)c.X, (int)c.Y))
        {
            case PuzzlePiecePropertyMain.PiecePlacement.Droped:
                Transform.Position = grid.CoordinateToWorldPosition(c);
                statu = Estatut.ReleaseInPuzzleSpace;
                SwitchSortingLayer("Default");
                break;
            case PuzzlePiecePropertyMain.PiecePlacement.GravityFailed:
                var cell = grid.CoordinateToWorldPosition(c);
                Transform.Position = new Vector3(cell.X, pos.Y, -1);
                statu = Estatut.ReleaseInPuzzleSpace;
                SwitchSortingLayer("Default");
                break;
            default:
                NopNop.instance?.SayNopNop();
                statu = Estatut.GoingToGabage;
                break;
        }
        GameMode.instance?.ChangeState(GameMode.States.Gravity);
        return true;
    }

    protected override void Update()
    {
        switch (statu)
        {
            case Estatut.ClickingFromGarbage: UpdateClicking(); break;
            case Estatut.Draging: UpdateDraging(); break;
            case Estatut.ReleaseInPuzzleSpace: UpdateReleaseInPuzzleSpace(); break;
            case Estatut.GoingToGabage: UpdateGoingToGabage(); break;
        }
    }

    /// <summary>Just picked up: grows back to full size while drifting toward the finger.</summary>
    private void UpdateClicking()
    {
        if (Time.FrameCount == pickUpFrame) return;
        float dt = Time.DeltaTime;
        var s = Transform.LocalScale;
        s += s * growSpeed * dt;
        if (s.X > orginalScale.X) s = orginalScale;
        Transform.LocalScale = s;

        var target = FingerWorld() + offsetDraging;
        var p = Transform.Position;
        var dir = new Vector3(target.X - p.X, target.Y - p.Y, 0);
        if (dir.LengthSquared() > 0) Transform.Position = p + Vector3.Normalize(dir) * goBackSpeed * dt;

        if (Transform.LocalScale == orginalScale) statu = Estatut.Draging;

        float k = MathF.Min(1f, scale * orginalScale.X / Transform.LocalScale.X);
        Transform.LocalEulerAngles = Vector3.Lerp(Transform.LocalEulerAngles, originalAngle, k);
    }

    /// <summary>Follows the finger, in front of the grid.</summary>
    private void UpdateDraging()
    {
        var f = FingerWorld();
        Transform.Position = new Vector3(f.X + offsetDraging.X, f.Y + offsetDraging.Y, -1);
    }

    /// <summary>Judged on the grid: snaps to the centre of its cell, straight.</summary>
    private void UpdateReleaseInPuzzleSpace()
    {
        if (grid is not null)
        {
            var p = Transform.Position;
            Transform.Position = grid.CoordinateToWorldPosition(grid.WorldPositionToCoordinate(new Vector2(p.X, p.Y)));
        }
        Transform.LocalEulerAngles = originalAngle;
        statu = Estatut.WaitingPuzzleSpace;
    }

    /// <summary>Shrinks and flies back to its place in the strip; a gravity check follows when it was asked for.</summary>
    private void UpdateGoingToGabage()
    {
        float dt = Time.DeltaTime;
        var s = Transform.LocalScale;
        s -= s * growSpeed * dt;
        if (s.X < scale * orginalScale.X) s = orginalScale * scale;
        Transform.LocalScale = s;

        currentLerpTime = MathF.Min(lerpTime, currentLerpTime + dt);
        float f = MathF.Sin(currentLerpTime / lerpTime * MathF.PI / 2f);
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, positionInGarbage, f);

        if (Vector3.Distance(Transform.LocalPosition, positionInGarbage) < 0.1f && Transform.LocalScale.X <= 7 * orginalScale.X)
        {
            Transform.LocalScale = orginalScale * scale;
            statu = Estatut.WaitingInGarbage;
            currentLerpTime = 0;
            if (gravity)
            {
                gravity = false;
                GameMode.instance?.ChangeState(GameMode.States.Gravity);
            }
        }
        Transform.LocalEulerAngles = new Vector3(0, 0, originalAngle.Z);
    }

    /// <summary>
    /// The centre of cell <paramref name="cell"/> (a child of this piece) relative to the piece's position,
    /// in the container's space, for the piece turned by <paramref name="angleZ"/> degrees at size <paramref name="size"/>.
    /// </summary>
    public static Vector2 CellOffset(Transform cell, float angleZ, Vector3 size)
    {
        var p = cell.LocalPosition;
        float a = angleZ * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        float x = p.X * size.X, y = p.Y * size.Y;
        return new Vector2(c * x - s * y, s * x + c * y);
    }

    /// <summary>The height of the lowest cell's centre relative to the anchor's (0 when no cell hangs below it).</summary>
    private float LowestCellInStrip(float angleZ, Vector3 size)
    {
        float lowest = 0f;
        for (int i = 0; i < Transform.ChildCount; i++)
            lowest = MathF.Min(lowest, CellOffset(Transform.GetChild(i), angleZ, size).Y);
        // Quarter turns leave rounding dust: a flat piece stays exactly on the line.
        return MathF.Abs(lowest) < 1e-3f ? 0f : lowest;
    }

    /// <summary>
    /// The box the piece's cells cover once it rests in its slot, in the container's space (cells are one
    /// unit of the piece's own space). Known once the piece has been laid out.
    /// </summary>
    public (Vector2 Min, Vector2 Max) StripBox()
    {
        var size = orginalScale * scale;
        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        var rest = new Vector2(positionInGarbage.X, positionInGarbage.Y);
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = rest + CellOffset(Transform.GetChild(i), originalAngle.Z, size);
            min = Vector2.Min(min, c - half);
            max = Vector2.Max(max, c + half);
        }
        return (min, max);
    }

    /// <summary>The z component of the piece's rotation as a quaternion (a half turn gives −1).</summary>
    private float RotationZ() => MathF.Sin(Transform.EulerAngles.Z * MathF.PI / 360f);

    private void PlaySound(AudioClip? clip)
    {
        var source = Transform.Parent?.GameObject.GetComponent<AudioSource>();
        if (source is null || clip is null) return;
        source.Clip = clip;
        source.Play();
    }
}
