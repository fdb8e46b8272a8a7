using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Solver;

namespace Blockwalk.Game.Level;

/// <summary>
/// Helps a child who is stuck: after two failed walks in a level (and from then on each time preparation comes
/// back), or after 30 s of preparation without a touch, the hint hand shows the next step of a way that wins from
/// the pieces now on the grid, or which piece to take back first when they allow no win, or the goal when the
/// grid wins already. The light-bulb button, there from the level's first failed walk on, shows it at once. The
/// hint is worked out by a <see cref="HintWorker"/> on a thread of its own, polled once a frame; a hint that comes
/// back after the grid changed is dropped.
/// </summary>
public class HintCoach : GameState
{
    /// <summary>Seconds of preparation without a touch before the hint shows by itself.</summary>
    public const float IdleSeconds = 30f;

    /// <summary>Failed walks in a level after which every return to preparation shows the hint.</summary>
    public const int FailuresBeforeHint = 2;

    public HintHand? hand;
    public LevelManager? manager;
    public GridManager? grid;

    /// <summary>The button that asks for the hint; shown from the level's first failed walk on.</summary>
    public GameObject? bulb;

    /// <summary>The level being played, as its file says, and its name (set by the level manager when it builds it).</summary>
    public LevelData? level;
    public string levelName = "";

    public int failures;
    public float idle;

    /// <summary>The last hint shown (for the tests and the developer lines).</summary>
    public Hint? lastShown;

    private HintWorker? worker;
    private int asked = -1;
    // The pieces on the grid when the hint was asked, and as they are now: kept lists, so that asking for a
    // hint on the frame a walk comes back costs no allocation.
    private readonly List<(int Entry, int X, int Y)> askedFor = new(16);
    private readonly List<(int Entry, int X, int Y)> now = new(16);

    /// <summary>Whether a hint is being worked out now.</summary>
    public bool IsThinking => asked >= 0;

    protected override void Start()
    {
        st = GameMode.States.Preparation;
        base.Start();
    }

    /// <summary>A level was just built: its own count of failed walks, no bulb, nothing asked.</summary>
    public void NewLevel(LevelData lvl, string name)
    {
        level = lvl;
        levelName = name;
        failures = 0;
        idle = 0;
        lastShown = null;
        Forget();
        // The planner of the level before is let go; this level's is made when a hint may soon be wanted. The
        // worker itself is made here, with the level, so that no frame of play makes it.
        Worker().Unload();
        hand?.Hide();
        bulb?.SetActive(false);
    }

    public override void OnStateEnable(GameMode.States previousState)
    {
        base.OnStateEnable(previousState);
        idle = 0;
        if (previousState == GameMode.States.Resolve) failures++;
        if (bulb is not null) bulb.SetActive(failures >= 1);
        // A child who failed once may soon ask: the level's first way is worked out meanwhile.
        if (failures >= 1 && level is not null) Worker().Prepare(level, levelName);
        if (failures >= FailuresBeforeHint && previousState is GameMode.States.Resolve or GameMode.States.Gravity) AskForHint();
    }

    public override void OnStateDisable(GameMode.States nextState)
    {
        base.OnStateDisable(nextState);
        hand?.Hide();
        // The grid is about to change (a check, a walk): whatever is being worked out is for the old one.
        Forget();
        if (nextState is GameMode.States.EnterAnimation or GameMode.States.WaitLoading or GameMode.States.FinishAnimation) bulb?.SetActive(false);
    }

    /// <summary>The bulb's press: the hint, at once.</summary>
    public void ShowHintNow() => AskForHint();

    protected override void Update()
    {
        if (Blockwalk.Engine.Input.TouchCount > 0) idle = 0;
        else idle += Time.DeltaTime;
        // Half way to the idle hint, the level's first way is worked out ahead, so that the hint is not late.
        if (idle >= IdleSeconds / 2 && idle - Time.DeltaTime < IdleSeconds / 2 && level is not null) Worker().Prepare(level, levelName);
        if (idle >= IdleSeconds)
        {
            idle = 0;
            AskForHint();
        }
        if (worker is not null && worker.TryTake(out var answer) && answer.Request == asked)
        {
            asked = -1;
            if (answer.Error is not null) Log.Warning("The hint could not be worked out: " + answer.Error);
            else if (answer.Hint is null) Log.Debug("No hint for " + levelName + " from " + string.Join(" ", askedFor));
            else if (OnGrid().SequenceEqual(askedFor)) ShowStep(answer.Hint);
        }
    }

    /// <summary>Starts working out a hint from the grid as it is now, unless one is on its way or being shown.</summary>
    public void AskForHint()
    {
        if (asked >= 0 || level is null || manager is null || (hand?.IsShowing ?? false)) return;
        var w = Worker();
        w.Prepare(level, levelName);
        var grid = OnGrid();
        askedFor.Clear();
        for (int i = 0; i < grid.Count; i++) askedFor.Add(grid[i]);
        asked = w.Ask(askedFor);
    }

    private HintWorker Worker() => worker ??= new HintWorker();

    private void Forget()
    {
        asked = -1;
        worker?.Cancel();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        worker?.Dispose();
        worker = null;
    }

    /// <summary>The inventory entry the level manager made its <paramref name="i"/>-th piece from, and that piece.</summary>
    private (PuzzlePieceDrag? Drag, int Entry) Piece(int i)
    {
        var pieces = manager?.inventory;
        var entries = manager?.inventoryEntries;
        if (pieces is null || entries is null || i >= pieces.Count || i >= entries.Count || pieces[i] == null) return (null, -1);
        return (pieces[i].GetComponent<PuzzlePieceDrag>(), entries[i]);
    }

    private int PieceCount => manager?.inventory?.Count ?? 0;

    /// <summary>The pieces resting on the grid: inventory entry and anchor cell, lowest first (a kept list, filled again).</summary>
    private List<(int Entry, int X, int Y)> OnGrid()
    {
        now.Clear();
        for (int i = 0; i < PieceCount; i++)
            if (Piece(i) is ({ meAsPuzzle: { isInMap: true } m }, var entry)) now.Add((entry, m._lastPositionX, m._lastPositionY));
        // Sorted by hand, a few pieces at most: a comparison delegate would be made on the first ask, in a frame of play.
        for (int i = 1; i < now.Count; i++)
            for (int j = i; j > 0 && Before(now[j], now[j - 1]); j--) (now[j], now[j - 1]) = (now[j - 1], now[j]);
        return now;
    }

    private static bool Before((int Entry, int X, int Y) a, (int Entry, int X, int Y) b) =>
        a.Y != b.Y ? a.Y > b.Y : a.X != b.X ? a.X < b.X : a.Entry < b.Entry;

    private void ShowStep(Hint step)
    {
        if (hand is null || grid is null) return;
        var container = manager?.Inventory?.Transform;
        Vector3 StripPlace(PuzzlePieceDrag d) => container is null ? d.positionInGarbage : container.TransformPoint(d.positionInGarbage);
        Vector3 Cell(int x, int y) => grid.CoordinateToWorldPosition(new Vector2(x, y));
        if (step.Kind == HintKind.TouchGoal)
        {
            var goal = manager?.ObjectToReach;
            if (goal is null) return;
            var start = manager?.tumko?.Transform.Position ?? Cell((int)level!.positionCharacter.x, (int)level.positionCharacter.y);
            hand.Show(start, goal.Transform.Position);
            Shown(step);
            return;
        }
        for (int i = 0; i < PieceCount; i++)
        {
            var (d, entry) = Piece(i);
            var m = d?.meAsPuzzle;
            if (d is null || m is null || entry != step.Entry) continue;
            if (step.Kind == HintKind.TakeBack && m.isInMap && m._lastPositionX == step.X && m._lastPositionY == step.Y)
            {
                hand.Show(d.Transform.Position, StripPlace(d) + new Vector3(0, 0.25f * grid.blockSizeY, 0));
                Shown(step);
                return;
            }
            if (step.Kind == HintKind.Place && !m.isInMap && d.statu == PuzzlePieceDrag.Estatut.WaitingInGarbage)
            {
                // The fingertip on the upper part of the small piece in the strip: the hand under it stays on the screen.
                hand.Show(d.Transform.Position + new Vector3(0, 0.25f * grid.blockSizeY, 0), Cell(step.X, step.Y));
                Shown(step);
                return;
            }
        }
    }

    private void Shown(Hint step)
    {
        lastShown = step;
        static Lines.PicturePoint At(Vector3 w)
        {
            var s = Camera.Main?.WorldToScreenPoint(w) ?? Vector3.Zero;
            return new((int)MathF.Round(s.X), (int)MathF.Round(Screen.Height - s.Y));
        }
        // Where the hand goes on screen, for a window test that looks at it.
        Log.Debug(Lines.HintShownLine.Format(step, At(hand!.From), At(hand.To), new(Screen.Width, Screen.Height)));
    }
}
