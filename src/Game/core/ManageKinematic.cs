using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Core;

/// <summary>
/// The gravity check of one piece: while the Gravity state lasts, a piece lying on the grid is simulated,
/// watched until it rests (or time runs out) and then put back into the map where it ended, or sent back
/// to the inventory when it left its column, tilted or ended away from a cell centre.
/// </summary>
public class ManageKinematic : GameState, ICollisionHandler2D
{
    public static int nbPieces { get => GameRun.Current.NbPieces; set => GameRun.Current.NbPieces = value; }
    public static int nbActivations { get => GameRun.Current.NbActivations; set => GameRun.Current.NbActivations = value; }
    public static int nbInstances { get => GameRun.Current.NbInstances; set => GameRun.Current.NbInstances = value; }

    public PuzzlePieceDrag? drag;
    public Rigidbody2D? body;
    public PuzzlePiecePropertyMain? meAsPuzzle;
    public Collider2D? _col;
    public bool isUsingDifferentCollider;
    public Collider2D? phyCollider;
    public Vector3 previousPosition;
    public Quaternion previousRotation = Quaternion.Identity;
    public Quaternion originalRotation = Quaternion.Identity;
    public Vector2 originalTransforme;
    public float distanceMin = 0.001f;
    public float distanceMinAngle = 1.0f;
    public float distanceMinAngleFinalCheck;
    public float delayTimeStay = 0.05f;
    public float delayTimeGlobal = 1.5f;
    public float timeStay;
    public float timeEnd;

    // Only a piece that was counted in gives its count back when destroyed.
    [NonCloned] private bool counted;

    // Whether this piece is counted in nbInstances for the check in progress.
    [NonCloned] private bool underTest;

    // The cell this piece was judged to hold at, checked again when the check ends.
    [NonCloned] private Vector2 judgedCell;

    // Counts belong to one notification pass: the state change they were made in.
    private static long countedChange { get => GameRun.Current.CountedChange; set => GameRun.Current.CountedChange = value; }
    // The physics step count when the check began: nothing can have fallen before the next one.
    [NonCloned] private long stepAtStart;
    // The physics steps have found the piece at rest (asleep, or still long enough) in the check in progress.
    [NonCloned] private bool settled;

    // Pieces judged to hold in the check in progress: each must still be where it was judged when the
    // check ends, since a piece landing later may knock it out of its cell.
    private static List<ManageKinematic> held => GameRun.Current.Held;

    /// <summary>Starts the check's counts afresh (a level is being built, or a run starts).</summary>
    public static void ResetCounts()
    {
        nbActivations = 0;
        nbInstances = 0;
        countedChange = -1;
        held.Clear();
    }

    private GridManager? Grid => drag?.grid;

    protected override void Start()
    {
        drag = GetComponent<PuzzlePieceDrag>();
        body = GetComponent<Rigidbody2D>();
        meAsPuzzle = GetComponent<PuzzlePiecePropertyMain>();
        _col = isUsingDifferentCollider ? phyCollider : GetComponent<Collider2D>();

        st = GameMode.States.Gravity;
        nbPieces++;
        counted = true;
        // Gravity is not current now, so this disables the component and makes the body kinematic.
        base.Start();
        // A count left over from a check that never ended (a level left in the middle of one).
        if (nbInstances != 0) nbInstances = 0;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (counted) nbPieces--;
        counted = false;
        held.Remove(this);
        if (!underTest) return;
        // Destroyed while under test: the check no longer waits for this piece.
        underTest = false;
        if (nbInstances > 0) nbInstances--;
        if (nbInstances == 0 && GameMode.instance?.currentState == GameMode.States.Gravity) EndCheck();
    }

    public override void OnStateEnable(GameMode.States previousState)
    {
        // A count left over from a pass that never finished (a level left during a check) must not
        // keep this pass from seeing its last piece.
        long change = GameMode.instance?.changeCount ?? 0;
        if (change != countedChange)
        {
            countedChange = change;
            nbActivations = 0;
            held.Clear();
        }
        nbActivations++;
        base.OnStateEnable(previousState);

        var pos = Transform.Position;
        var status = drag?.statu;
        bool onGrid = (status == PuzzlePieceDrag.Estatut.WaitingPuzzleSpace || status == PuzzlePieceDrag.Estatut.ReleaseInPuzzleSpace)
                      && Grid is not null && Grid.isInGrid(new Vector2(pos.X, pos.Y));
        if (onGrid)
        {
            if (_col is not null) _col.IsTrigger = false;
            if (body is not null) body.IsKinematic = false;
        }
        else
        {
            // Pieces in the inventory let the falling ones pass through.
            if (_col is not null) _col.IsTrigger = true;
            Enabled = false;
        }

        timeEnd = Time.GameTime + delayTimeGlobal;
        originalTransforme = Grid?.WorldPositionToCoordinate(new Vector2(pos.X, pos.Y)) ?? new Vector2(-1, -1);
        (previousPosition, previousRotation) = BodyPose();
        originalRotation = CurrentRotation();
        timeStay = 0;
        settled = false;
        stepAtStart = Time.PhysicsStepCount;

        if (Enabled)
        {
            nbInstances++;
            underTest = true;
            meAsPuzzle?.RemoveFromMap();
        }
        else if (nbActivations == nbPieces && nbInstances == 0)
        {
            // Nothing on the grid: the check ends at once. No piece is judged: this one lies in the
            // strip, and judging it would send it flying and lift the lock of a piece still on its way back.
            EndCheck();
        }
    }

    public override void OnStateDisable(GameMode.States nextState)
    {
        base.OnStateDisable(nextState);
        if (underTest && nextState != GameMode.States.Gravity)
        {
            // The check was left before this piece was judged (its level is being left): it no longer counts.
            underTest = false;
            if (nbInstances > 0) nbInstances--;
        }
        if (body is null) return;
        body.IsKinematic = true;
        body.AngularVelocity = 0;
        body.Velocity = Vector2.Zero;
    }

    /// <summary>
    /// Watches the body once per physics step: a frame drawn between two steps shows no motion, so measured
    /// on the frames a piece that had begun to tip looked still at a high frame rate and was judged to hold,
    /// while at a low one it fell. Per step, with the threshold of a step, the verdict is the same at every
    /// frame rate.
    /// </summary>
    protected override void FixedUpdate()
    {
        // Still before any physics step is not resting: a piece let go in the air must be given a step to fall.
        if (settled || Time.PhysicsStepCount == stepAtStart) return;
        if (body is not null && body.IsSleeping())
        {
            settled = true;
            return;
        }
        float dt = Time.FixedDeltaTime;
        var (pos, rot) = BodyPose();
        bool still = Vector3.Distance(previousPosition, pos) < distanceMin * dt
                     && AngleBetween(previousRotation, rot) < distanceMinAngle * dt;
        if (still)
        {
            timeStay += dt;
            if (timeStay >= delayTimeStay) settled = true;
        }
        else
        {
            previousPosition = pos;
            previousRotation = rot;
            timeStay = 0;
        }
    }

    // Judged on the frame, once the steps have found the piece at rest or the time is up.
    protected override void Update()
    {
        if (settled || timeEnd < Time.GameTime) ItsFinish();
    }

    // The body's pose after the last physics step: its turn as the solver has it, and its position as the
    // step wrote it (a resting body's last easing corrections, which never end, are left out there).
    private (Vector3 Position, Quaternion Rotation) BodyPose()
    {
        if (body is null) return (Transform.Position, CurrentRotation());
        return (Transform.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, body.Rotation * MathF.PI / 180f));
    }

    /// <summary>Judges the piece where it is now: back into the map at its cell, or back to the inventory.</summary>
    public void ItsFinish()
    {
        if (!Enabled) return;
        nbActivations = 0;
        Enabled = false;

        var grid = Grid;
        var pos = Transform.Position;
        var flat = new Vector2(pos.X, pos.Y);
        bool holds = false;
        Vector2 c = new(-1, -1);
        if (grid is not null && meAsPuzzle is not null)
        {
            c = grid.WorldPositionToCoordinate(flat);
            var centre = grid.CoordinateToWorldPosition(c);
            holds = (int)c.X == (int)originalTransforme.X
                    && meAsPuzzle.CheckPosition((int)originalTransforme.X, (int)c.Y) != PuzzlePiecePropertyMain.PiecePlacement.BadPlacement
                    && AngleBetween(originalRotation, CurrentRotation()) < 2f
                    // Measured in the plane of the grid: a held piece sits one unit in front of it.
                    && Vector2.Distance(new Vector2(centre.X, centre.Y), flat) < 0.75f;
        }

        if (holds)
        {
            drag!.statu = PuzzlePieceDrag.Estatut.ReleaseInPuzzleSpace;
            meAsPuzzle!.AddChildIntoMap(c);
            judgedCell = c;
            held.Add(this);
        }
        else if (drag is not null)
        {
            drag.statu = PuzzlePieceDrag.Estatut.GoingToGabage;
        }

        if (underTest)
        {
            underTest = false;
            nbInstances--;
        }
        if (nbInstances > 0) return;
        EndCheck();
    }

    /// <summary>
    /// Ends the check: every piece judged to hold must still be in the cell it was judged in, upright;
    /// one that was knocked out of it since flies back like any failed piece, so the map always says
    /// what the picture shows. Then preparation resumes.
    /// </summary>
    private static void EndCheck()
    {
        nbInstances = 0;
        for (int i = 0; i < held.Count; i++)
        {
            var k = held[i];
            if (!EngineObject.Exists(k) || k.StillWhereJudged()) continue;
            k.meAsPuzzle?.RemoveFromMap();
            if (k.drag is not null) k.drag.statu = PuzzlePieceDrag.Estatut.GoingToGabage;
        }
        held.Clear();
        GameMode.instance?.ChangeState(GameMode.States.Preparation);
    }

    /// <summary>Same cell as when judged, near its centre, and not turned since the check began.</summary>
    private bool StillWhereJudged()
    {
        var grid = Grid;
        if (grid is null || drag?.statu != PuzzlePieceDrag.Estatut.ReleaseInPuzzleSpace) return false;
        var pos = Transform.Position;
        var flat = new Vector2(pos.X, pos.Y);
        var c = grid.WorldPositionToCoordinate(flat);
        var centre = grid.CoordinateToWorldPosition(judgedCell);
        return (int)c.X == (int)judgedCell.X && (int)c.Y == (int)judgedCell.Y
               && AngleBetween(originalRotation, CurrentRotation()) < 2f
               && Vector2.Distance(new Vector2(centre.X, centre.Y), flat) < 0.75f;
    }

    void ICollisionHandler2D.OnCollisionEnter2D(Collision2D collision)
    {
        // Keeps pieces from bouncing up on impact.
        if (body is not null && body.Velocity.Y > 0) body.Velocity = Vector2.Zero;
    }

    private Quaternion CurrentRotation() => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Transform.EulerAngles.Z * MathF.PI / 180f);

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
