using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Core;

/// <summary>
/// The gravity check of one piece: while the Gravity state lasts, a piece lying on the grid is simulated,
/// watched until it rests (or time runs out) and then put back into the map where it ended, or sent back
/// to the inventory when it left its column, tilted or ended away from a cell centre. The check it takes
/// part in (<see cref="GravityCheck"/>, its game mode's) counts the pieces and decides when the check ends.
/// </summary>
public class ManageKinematic : GameState, ICollisionHandler2D, IGravityPiece
{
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

    // The check this piece joined, left again when it is destroyed even if another run's game mode is current by then.
    [NonCloned] private GravityCheck? check;

    // The physics step count when the check began: nothing can have fallen before the next one.
    [NonCloned] private long stepAtStart;
    // The physics steps have found the piece at rest (asleep, or still long enough) in the check in progress.
    [NonCloned] private bool settled;

    private GridManager? Grid => drag?.grid;

    protected override void Start()
    {
        drag = GetComponent<PuzzlePieceDrag>();
        body = GetComponent<Rigidbody2D>();
        meAsPuzzle = GetComponent<PuzzlePiecePropertyMain>();
        _col = isUsingDifferentCollider ? phyCollider : GetComponent<Collider2D>();

        st = GameMode.States.Gravity;
        check = GameMode.instance?.gravityCheck;
        check?.Join(this);
        // Gravity is not current now, so this disables the component and makes the body kinematic.
        base.Start();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        check?.Leave(this);
        check = null;
    }

    public override void OnStateEnable(GameMode.States previousState)
    {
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

        check?.Told(this, onGrid);
        if (onGrid) meAsPuzzle?.RemoveFromMap();
    }

    public override void OnStateDisable(GameMode.States nextState)
    {
        base.OnStateDisable(nextState);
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
        }
        else if (drag is not null)
        {
            drag.statu = PuzzlePieceDrag.Estatut.GoingToGabage;
        }
        check?.Report(this, holds ? c : null);
    }

    /// <summary>Same cell as when judged, near its centre, and not turned since the check began.</summary>
    bool IGravityPiece.StillAt(Vector2 judgedCell)
    {
        // Destroyed with its level: nowhere to send it.
        if (!EngineObject.Exists(this)) return true;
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

    void IGravityPiece.SendBack()
    {
        meAsPuzzle?.RemoveFromMap();
        if (drag is not null) drag.statu = PuzzlePieceDrag.Estatut.GoingToGabage;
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
