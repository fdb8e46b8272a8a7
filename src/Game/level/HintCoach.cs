using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Level;

/// <summary>
/// Helps a child who is stuck: after two failed walks in a level, or 30 s of preparation without a touch,
/// the hint hand shows the next step of a way that wins from the pieces now on the grid (or which piece to
/// take back first when they allow no win). The light-bulb button, there from the first failed walk on,
/// shows it at once. The hint is worked out on a thread of its own, from a copy of the grid, so no frame waits
/// for it; a hint that comes back after the grid changed is dropped.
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

    /// <summary>Works a hint out (off the main thread): the next step, or none when nothing can be shown.</summary>
    public Func<HintRequest, HintStep?>? planner;

    /// <summary>The level being played, as its file says (set by the level manager when it builds it).</summary>
    public LevelData? level;

    public int failures;
    public float idle;

    private Task<HintStep?>? pending;
    private string pendingFor = "";

    /// <summary>Whether a hint is being worked out now.</summary>
    public bool IsThinking => pending is not null;

    /// <summary>The last hint shown (for the tests and the developer lines).</summary>
    public HintStep? lastShown;

    protected override void Start()
    {
        st = GameMode.States.Preparation;
        base.Start();
    }

    public override void OnStateEnable(GameMode.States previousState)
    {
        base.OnStateEnable(previousState);
        idle = 0;
        if (previousState == GameMode.States.EnterAnimation)
        {
            // A new level: its own count of failed walks, and no bulb yet.
            failures = 0;
            lastShown = null;
            pending = null;
        }
        else if (previousState == GameMode.States.Resolve)
        {
            failures++;
            if (failures >= FailuresBeforeHint) AskForHint();
        }
        if (bulb is not null) bulb.SetActive(failures >= 1);
    }

    public override void OnStateDisable(GameMode.States nextState)
    {
        base.OnStateDisable(nextState);
        hand?.Hide();
        // The grid is about to change (a check, a walk): whatever is being worked out is for the old one.
        pending = null;
        if (nextState is GameMode.States.EnterAnimation or GameMode.States.WaitLoading && bulb is not null) bulb.SetActive(false);
    }

    /// <summary>The bulb's press: the hint, at once.</summary>
    public void ShowHintNow() => AskForHint();

    protected override void Update()
    {
        if (Blockwalk.Engine.Input.TouchCount > 0) idle = 0;
        else idle += Time.DeltaTime;
        if (idle >= IdleSeconds)
        {
            idle = 0;
            AskForHint();
        }
        if (pending is { IsCompleted: true } done)
        {
            pending = null;
            var step = done.IsCompletedSuccessfully ? done.Result : null;
            if (done.IsFaulted) Log.Warning("The hint could not be worked out: " + done.Exception!.GetBaseException().Message);
            if (step is not null && Arrangement() == pendingFor) ShowStep(step);
        }
    }

    /// <summary>Starts working out a hint from the grid as it is now, unless one is on its way or being shown.</summary>
    public void AskForHint()
    {
        if (pending is not null || planner is null || level is null || (hand?.IsShowing ?? false)) return;
        var request = new HintRequest(level, OnGrid());
        pendingFor = Arrangement();
        var plan = planner;
        pending = Task.Run(() => plan(request));
    }

    private List<PuzzlePieceDrag> Pieces()
    {
        var list = new List<PuzzlePieceDrag>();
        foreach (var p in manager?.inventory ?? new List<GameObject>())
            if (p != null && p.GetComponent<PuzzlePieceDrag>() is { } d) list.Add(d);
        return list;
    }

    /// <summary>The inventory entry of each piece, in the order the level manager made them (entry by entry, quantity times each).</summary>
    private int[] Entries(int count)
    {
        var entries = new int[count];
        int i = 0;
        var inventory = level?.inventory ?? Array.Empty<PuzzlePiece>();
        for (int e = 0; e < inventory.Length && i < count; e++)
            for (int q = 0; q < Math.Max(0, inventory[e]?.quantity ?? 0) && i < count; q++) entries[i++] = e;
        return entries;
    }

    /// <summary>The pieces resting on the grid, lowest first (a piece lies on what is below it).</summary>
    private List<(int Entry, int X, int Y)> OnGrid()
    {
        var pieces = Pieces();
        var entries = Entries(pieces.Count);
        var on = new List<(int Entry, int X, int Y)>();
        for (int i = 0; i < pieces.Count; i++)
        {
            var m = pieces[i].meAsPuzzle;
            if (m is not null && m.isInMap) on.Add((entries[i], m._lastPositionX, m._lastPositionY));
        }
        return on.OrderByDescending(p => p.Y).ThenBy(p => p.X).ToList();
    }

    private string Arrangement() => string.Join(";", OnGrid().Select(p => p.Entry + ":" + p.X + "," + p.Y));

    private void ShowStep(HintStep step)
    {
        if (hand is null || grid is null) return;
        var pieces = Pieces();
        var entries = Entries(pieces.Count);
        var container = manager?.Inventory?.Transform;
        Vector3 StripPlace(PuzzlePieceDrag d) => container is null ? d.positionInGarbage : container.TransformPoint(d.positionInGarbage);
        for (int i = 0; i < pieces.Count; i++)
        {
            var d = pieces[i];
            var m = d.meAsPuzzle;
            if (m is null || entries[i] != step.Entry) continue;
            if (step.TakeBack && m.isInMap && m._lastPositionX == step.X && m._lastPositionY == step.Y)
            {
                hand.Show(d.Transform.Position, StripPlace(d));
                lastShown = step;
                return;
            }
            if (!step.TakeBack && !m.isInMap && d.statu == PuzzlePieceDrag.Estatut.WaitingInGarbage)
            {
                hand.Show(d.Transform.Position, grid.CoordinateToWorldPosition(new Vector2(step.X, step.Y)));
                lastShown = step;
                return;
            }
        }
    }
}
