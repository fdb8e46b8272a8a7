using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Lines;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The playground scene: the play area with the level "Playground" opened through its level manager, for
/// trying pieces by hand and for the window tests. It writes where things are on the screen once the
/// pieces rest in the strip, and which pieces rest on the grid after every gravity check.
/// </summary>
public class Playground : Component
{
    [NonCloned] public PlayArea? area;
    [NonCloned] public LevelLauncher? launcher;
    [NonCloned] private PuzzlePieceDrag[] pieces = Array.Empty<PuzzlePieceDrag>();
    [NonCloned] private bool announced;
    [NonCloned] private bool inGravity;
    [NonCloned] private bool checkEnded;
    [NonCloned] private readonly PieceAnnouncer pieceLines = new();

    public static void Build()
    {
        var area = PlayArea.Build();
        TransitionOverlay.Build(area.Camera);
        var playground = new GameObject("Playground").AddComponent<Playground>();
        playground.area = area;
        playground.launcher = LevelLauncher.Create(area, "Playground");
        playground.launcher.Shown += lm =>
            playground.pieces = (lm.inventory ?? new List<GameObject>()).Select(p => p.GetComponent<PuzzlePieceDrag>()!).ToArray();
    }

    protected override void Start()
    {
        // Told of every change: a gravity check may begin and end within one frame.
        if (area is not null) area.Mode.StateEntered += Entered;
    }

    protected override void OnDestroy()
    {
        if (area is not null) area.Mode.StateEntered -= Entered;
    }

    private void Entered(GameMode.States state)
    {
        if (state == GameMode.States.Gravity) inGravity = true;
        else if (state == GameMode.States.Preparation && inGravity)
        {
            inGravity = false;
            checkEnded = true;
        }
    }

    protected override void LateUpdate()
    {
        if (area is null || pieces.Length == 0) return;
        if (Log.DebugEnabled) pieceLines.Report(pieces, area.Grid);
        if (!announced && pieces.Length > 0 && AllWaitingInStrip())
        {
            announced = true;
            var grip = Screen(pieces[0].Transform.Position);
            // A drop on line 1 of the empty column 6 lands on its bottom cell.
            var target = Screen(area.Grid.CoordinateToWorldPosition(new Vector2(6, 1)));
            var landing = Screen(area.Grid.CoordinateToWorldPosition(new Vector2(6, 4)));
            Log.Debug(PlaygroundReadyLine.Format(grip, target, landing, PictureSize.OfScreen));
        }

        if (checkEnded)
        {
            checkEnded = false;
            foreach (var p in pieces)
                if (p.meAsPuzzle is { isInMap: true })
                    Log.Debug(PlaygroundRestLine.Format(p.Name, p.meAsPuzzle!._lastPositionX, p.meAsPuzzle._lastPositionY));
            Log.Debug(PlaygroundRestLine.CheckDone);
        }
    }

    private bool AllWaitingInStrip()
    {
        foreach (var p in pieces)
            if (p.statu != PuzzlePieceDrag.Estatut.WaitingInGarbage) return false;
        return true;
    }

    /// <summary>A world point in the screen coordinates a test clicks: pixels of the picture, y downward.</summary>
    private Vector2 Screen(Vector3 world)
    {
        var s = area!.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, Engine.Screen.Height - s.Y);
    }
}
