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
    public static bool lockTouch { get => GameRun.Current.LockTouch; set => GameRun.Current.LockTouch = value; }

    /// <summary>Set while a piece flies back to the strip: no piece can be picked up.</summary>
    public static bool lockGarbage { get => GameRun.Current.LockGarbage; set => GameRun.Current.LockGarbage = value; }

    // The pieces on their way back to the strip: the lock lifts when the last of them has arrived, not
    // when any piece leaves its flight (another one may still be in the air).
    private static HashSet<PuzzlePieceDrag> flying => GameRun.Current.Flying;

    /// <summary>
    /// The piece a tap took from the strip: it waits, lifted and at full size, for a tap on the cell it is
    /// to go to. None while nothing is picked.
    /// </summary>
    public static PuzzlePieceDrag? picked { get => GameRun.Current.Picked; private set => GameRun.Current.Picked = value; }

    /// <summary>Lifts both locks, forgets every flight and the pick (a run starts or ends).</summary>
    public static void ResetLocks()
    {
        lockTouch = false;
        lockGarbage = false;
        flying.Clear();
        picked = null;
    }

    /// <summary>How far above its strip place a picked piece stands, in world units.</summary>
    public const float PickLift = 3f;

    /// <summary>How far a picked piece bobs up and down about its lifted place, and how often (per second): it is waiting for the child.</summary>
    public const float PickBob = 0.6f, PickBobRate = 1.2f;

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
    /// <summary>Played when the gravity check sends a piece from the grid back to the strip: the child hears it did not hold.</summary>
    public AudioClip? flyBack;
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

    // The finger of the current press: a tap or a drag.
    [NonCloned] private readonly TapGesture gesture = new();

    // What the current press found: the piece lay in the strip, it was the picked piece, or it lay on the
    // grid while another piece was picked (then it only stands for its cell until the finger drags it).
    [NonCloned] private bool pressedInStrip;
    [NonCloned] private bool pressedWhilePicked;
    [NonCloned] private bool standsForItsCell;

    // Seconds since this piece was picked, for its bob.
    [NonCloned] private float pickedFor;

    // Let go of as the picked piece: it shrinks back onto its place in the strip. It is no flight: nothing
    // waits for it, and it can be picked or dragged again on the way.
    [NonCloned] private bool settling;

    /// <summary>Whether the piece is on its way back to its strip place after being picked.</summary>
    public bool IsSettling => settling;

    public Estatut statu
    {
        get => mSt;
        set
        {
            if (mSt == Estatut.GoingToGabage && value != mSt) Landed();
            if (value == Estatut.GoingToGabage && mSt is Estatut.WaitingPuzzleSpace or Estatut.ReleaseInPuzzleSpace) PlaySound(flyBack);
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
        if (ReferenceEquals(picked, this)) picked = null;
    }

    /// <summary>Number of cells of this piece (its children are its cells).</summary>
    public int CellCount => Transform.ChildCount;

    protected override void Start()
    {
        lockTouch = false;
        picked = null;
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

    public override bool OnTouch()
    {
        if (lockGarbage || lockTouch) return false;
        lockTouch = true;
        tookTouch = true;
        // The touch lock stays set until the release, whatever happens here.
        if (statu == Estatut.GoingToGabage || lockGarbage || !Enabled) return false;
        gesture.Press(MyMousePosition());
        pressedInStrip = statu == Estatut.WaitingInGarbage;
        pressedWhilePicked = ReferenceEquals(picked, this);
        standsForItsCell = false;
        if (picked is not null && !pressedWhilePicked && statu == Estatut.WaitingPuzzleSpace)
        {
            // A tap here aims the picked piece at this occupied cell; it stays on the grid, in the map,
            // until the finger drags it away.
            standsForItsCell = true;
            return true;
        }
        if (statu == Estatut.WaitingInGarbage || statu == Estatut.WaitingPuzzleSpace) PickUp();
        // Another piece in hand lets the pick go: a tap on it moves the pick there, a drag drops the pick.
        if (pressedWhilePicked) picked = null;
        else picked?.PutBack();
        return true;
    }

    private void PickUp()
    {
        settling = false;
        // Taken off the grid, even for a tap: what stood on it must be judged once it is gone.
        if (statu == Estatut.WaitingPuzzleSpace) gravity = true;
        PlaySound(drag);
        SwitchSortingLayer("Ground");
        meAsPuzzle?.RemoveFromMap();
        statu = Estatut.ClickingFromGarbage;
        pickUpFrame = Time.FrameCount;
        var p = Transform.Position;
        var f = FingerWorld();
        offsetDraging = new Vector3(p.X - f.X, p.Y - f.Y, 0);
    }

    /// <summary>Lets go of the picked piece: it goes back to its place in the strip, at strip size.</summary>
    public void PutBack()
    {
        if (!ReferenceEquals(picked, this)) return;
        picked = null;
        settling = true;
    }

    /// <summary>
    /// Drops the picked piece with its anchor at the world point <paramref name="at"/>, as a drag let go
    /// there would be: the same verdict, snap or fall, gravity check and flight back.
    /// </summary>
    public void DropAt(Vector3 at)
    {
        if (!ReferenceEquals(picked, this)) return;
        picked = null;
        PlaySound(drop);
        Transform.LocalScale = orginalScale;
        Transform.LocalEulerAngles = originalAngle;
        Transform.Position = new Vector3(at.X, at.Y, -1);
        statu = Estatut.Draging;
        ReleaseDragged();
    }

    public override bool OnRelease()
    {
        if (!tookTouch) return true;
        tookTouch = false;
        lockTouch = false;
        bool tap = gesture.IsTap(MyMousePosition());
        if (standsForItsCell)
        {
            standsForItsCell = false;
            if (tap && picked is not null)
            {
                var cam = Camera.Main;
                var at = cam is null ? Transform.Position : cam.ScreenToWorldPoint(gesture.PressedAt);
                picked.DropAt(new Vector3(at.X, at.Y, 0));
            }
            return true;
        }
        if (tap && pressedWhilePicked)
        {
            // The picked piece tapped again, however slowly: put back, nothing to judge.
            PlaySound(drop);
            statu = Estatut.GoingToGabage;
            return true;
        }
        if (tap && pressedInStrip && statu is Estatut.ClickingFromGarbage or Estatut.Draging)
        {
            // A tap on a piece of the strip picks it: it stays in hand, lifted, until a tap says where it goes.
            statu = Estatut.WaitingInGarbage;
            picked = this;
            pickedFor = 0;
            return true;
        }
        PlaySound(drop);
        // A flick lifts the finger before the piece has grown back: a finger that moved from its press is a drag
        // all the same, only a quick one, and the piece is taken up at once to be judged where the finger lifts.
        if (statu == Estatut.ClickingFromGarbage && !tap)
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
        ReleaseDragged();
        return true;
    }

    /// <summary>Judges a piece let go where it is: snapped onto its cell or sent back, then the gravity check.</summary>
    private void ReleaseDragged()
    {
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
            return;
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
    }

    protected override void Update()
    {
        if (tookTouch) FollowFinger();
        switch (statu)
        {
            case Estatut.WaitingInGarbage when ReferenceEquals(picked, this): UpdatePicked(); break;
            case Estatut.WaitingInGarbage when settling: UpdateSettling(); break;
            case Estatut.ClickingFromGarbage: UpdateClicking(); break;
            case Estatut.Draging: UpdateDraging(); break;
            case Estatut.ReleaseInPuzzleSpace: UpdateReleaseInPuzzleSpace(); break;
            case Estatut.GoingToGabage: UpdateGoingToGabage(); break;
        }
    }

    /// <summary>
    /// Watches the finger of the press: a piece on the grid that stood for its cell is taken up once the
    /// finger drags it, and the pick goes back to the strip.
    /// </summary>
    private void FollowFinger()
    {
        gesture.Follow(MyMousePosition());
        if (!standsForItsCell || !gesture.Wandered) return;
        standsForItsCell = false;
        picked?.PutBack();
        PickUp();
    }

    /// <summary>Picked by a tap: grows to full size and stands lifted above its place in the strip, in front of its neighbours.</summary>
    private void UpdatePicked()
    {
        float dt = Time.DeltaTime;
        var s = Transform.LocalScale;
        if (s.X < orginalScale.X)
        {
            s += s * growSpeed * dt;
            if (s.X > orginalScale.X) s = orginalScale;
            Transform.LocalScale = s;
        }
        // At full size a turned piece reaches further down than at strip size: lift it by that much too.
        pickedFor += dt;
        float bob = PickBob * MathF.Sin(pickedFor * PickBobRate * 2f * MathF.PI);
        float lift = PickLift + bob - LowestCellInStrip(originalAngle.Z, orginalScale);
        var to = new Vector3(positionInGarbage.X, StripY + lift, -2);
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, to, MathF.Min(1f, 12f * dt));
        Transform.LocalEulerAngles = new Vector3(0, 0, originalAngle.Z);
    }

    /// <summary>Let go of as the picked piece: shrinks and slides back onto its place in the strip.</summary>
    private void UpdateSettling()
    {
        float k = MathF.Min(1f, 14f * Time.DeltaTime);
        var small = orginalScale * scale;
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, small, k);
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, positionInGarbage, k);
        Transform.LocalEulerAngles = new Vector3(0, 0, originalAngle.Z);
        if (Vector3.Distance(Transform.LocalPosition, positionInGarbage) < 0.05f && MathF.Abs(Transform.LocalScale.X - small.X) < 0.01f)
        {
            Transform.LocalPosition = positionInGarbage;
            Transform.LocalScale = small;
            settling = false;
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
