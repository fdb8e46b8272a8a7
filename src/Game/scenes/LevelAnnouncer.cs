using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Lines;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Tells the log file, in developer lines, where each level shown has its things on the screen once its
/// pieces rest in the strip, and how the play goes on: every game state, and every point of the
/// character's walk. The window tests click and take their pictures by these lines.
/// </summary>
public class LevelAnnouncer : Component
{
    [NonCloned] public PlayArea? area;
    [NonCloned] private LevelManager? manager;
    [NonCloned] private bool announced;
    [NonCloned] private GameMode.States lastState = GameMode.States.Count;
    [NonCloned] private int lastIndex = -1;

    [NonCloned] private GameObject? lastGoal;
    [NonCloned] private readonly PieceAnnouncer pieceLines = new();
    [NonCloned] private readonly List<PuzzlePieceDrag?> drags = new();
    [NonCloned] private bool walkBegins;

    /// <summary>One for the play area, whichever way its levels are opened (the world menu or the level option).</summary>
    public static LevelAnnouncer Build(PlayArea area)
    {
        var announcer = new GameObject("LevelAnnouncer").AddComponent<LevelAnnouncer>();
        announcer.area = area;
        return announcer;
    }

    // The lines are made once and kept: announcing a state or a point of the walk makes no string during play.
    private static readonly string[] StateLines = Enum.GetValues<GameMode.States>().Select(LevelStateLine.Format).ToArray();
    [NonCloned] private readonly Dictionary<(int Index, string Action), string> walkLines = new();

    private static string StateLine(GameMode.States state) =>
        (int)state >= 0 && (int)state < StateLines.Length ? StateLines[(int)state] : LevelStateLine.Format(state);

    private string WalkText(int index, string action)
    {
        if (!walkLines.TryGetValue((index, action), out var line))
        {
            line = WalkLine.Format(index, action);
            walkLines[(index, action)] = line;
        }
        return line;
    }

    /// <summary>A walk begins: the lines of all its points are made now, with room for them in the log, so its frames make none.</summary>
    private void PrepareWalk(ResolvePath path)
    {
        for (int i = 0; i <= path.actions.Count; i++) WalkText(i, i < path.actions.Count ? path.actions[i] : WalkLine.End);
        // Its points, and the states it ends in.
        Log.Sink.Reserve(path.actions.Count + 4);
    }

    protected override void Start()
    {
        // Every change, also one undone within the same frame (a gravity check with nothing to wait for).
        if (area is not null) area.Mode.StateEntered += Entered;
    }

    protected override void OnDestroy()
    {
        if (area is not null) area.Mode.StateEntered -= Entered;
    }

    private void Entered(GameMode.States state)
    {
        if (Log.DebugEnabled) Log.Debug(StateLine(state));
        // The walk's path is built as its state begins: its lines are made at the end of this frame.
        walkBegins = state == GameMode.States.Resolve;
        lastState = state;
        lastIndex = -1;
    }

    protected override void LateUpdate()
    {
        if (area is null) return;
        bool announce = Log.DebugEnabled;
        var state = area.Mode.currentState;
        var path = area.Walker.Path;
        // The state the level started in was never entered through a change.
        if (state != lastState) Entered(state);
        if (walkBegins)
        {
            walkBegins = false;
            if (announce && state == GameMode.States.Resolve) PrepareWalk(path);
        }
        // Every level build makes a new goal: the next level is announced again.
        manager = area.Walker.Enter.currentLevel;
        var goal = manager?.ObjectToReach;
        if (!ReferenceEquals(goal, lastGoal))
        {
            lastGoal = goal;
            announced = false;
            drags.Clear();
            pieceLines.Clear();
        }
        if (announce && manager?.inventory is { } inventory)
        {
            if (drags.Count != inventory.Count)
            {
                drags.Clear();
                foreach (var p in inventory) drags.Add(p.GetComponent<PuzzlePieceDrag>());
            }
            pieceLines.Report(drags, area.Grid);
        }
        if (state == GameMode.States.Resolve && path.indexPosition != lastIndex)
        {
            lastIndex = path.indexPosition;
            if (announce) Log.Debug(WalkText(lastIndex, lastIndex < path.actions.Count ? path.actions[lastIndex] : WalkLine.End));
        }
        if (!announce || announced || state != GameMode.States.Preparation || manager?.inventory is not { Count: > 0 } pieces) return;
        foreach (var p in pieces)
            if (p.GetComponent<PuzzlePieceDrag>() is not { statu: PuzzlePieceDrag.Estatut.WaitingInGarbage }) return;
        announced = true;
        var grid = area.Grid;
        // Where a finger can hold each piece, then its anchor cell's centre.
        Log.Debug(LevelReadyLine.Format(Screen(grid.CoordinateToWorldPosition(Vector2.Zero)), Screen(grid.CoordinateToWorldPosition(new Vector2(7, 4))),
            manager.ObjectToReach != null ? Screen(manager.ObjectToReach!.Transform.Position) : null,
            pieces.Select(p => (Screen(PieceGrip(p)), Screen(p.Transform.Position))), PictureSize.OfScreen));
    }

    /// <summary>A point well inside the piece that a finger can hold: its anchor, or beside it on a stair's slope.</summary>
    private static Vector3 PieceGrip(GameObject piece)
    {
        var outlines = piece.GetComponentsInChildren<Collider2D>();
        var p = piece.Transform.Position;
        float cell = piece.Transform.LossyScale.X;
        float e = 0.05f * cell;
        foreach (var nudge in new[] { Vector2.Zero, new Vector2(0.25f, -0.25f), new Vector2(-0.25f, -0.25f), new Vector2(0.25f, 0.25f), new Vector2(-0.25f, 0.25f) })
        {
            var at = new Vector2(p.X + nudge.X * cell, p.Y + nudge.Y * cell);
            bool inside = true;
            foreach (var d in new[] { new Vector2(-e, -e), new Vector2(e, -e), new Vector2(-e, e), new Vector2(e, e) })
                inside &= outlines.Any(o => o.OverlapPoint(at + d));
            if (inside) return new Vector3(at, 0);
        }
        return p;
    }

    /// <summary>A world point in the picture's pixels, y downward.</summary>
    private Vector2 Screen(Vector3 world)
    {
        var s = area!.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, Engine.Screen.Height - s.Y);
    }
}
