using System.Collections;
using Blockwalk.Engine;
using Blockwalk.Game.Level;
using Blockwalk.Game.Lines;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Opens one level straight from the start, as if its button had been pressed in its world's menu: the
/// program's --level option, the playground and the tests. The level is looked up in the worlds list for
/// its world's art and goal; a level the list does not name is played in the first world's art.
/// </summary>
public class LevelLauncher : Component
{
    [NonCloned] public PlayArea? area;
    public string levelName = "";
    /// <summary>Quit the program when the level cannot be opened (the --level option).</summary>
    public bool quitOnFailure;
    [NonCloned] public LevelManager? manager;

    /// <summary>Runs when the level is built and uncovered, or fails to open.</summary>
    public event Action<LevelManager>? Shown;

    public static LevelLauncher Create(PlayArea area, string levelName, bool quitOnFailure = false)
    {
        var go = new GameObject("LevelLauncher");
        var launcher = go.AddComponent<LevelLauncher>();
        launcher.area = area;
        launcher.levelName = levelName;
        launcher.quitOnFailure = quitOnFailure;
        return launcher;
    }

    protected override void Start()
    {
        if (area is null) return;
        // For the --level option a level the list does not name must at least be there: found out now, not after
        // the frames of the screen's covering, which a run of a few frames (--frames, --screenshot) ends before.
        manager = LevelStage.ForLevel(area, levelName, fileNeeded: quitOnFailure);
        if (manager is null)
        {
            Fail();
            return;
        }
        manager.LevelFailed += _ => Fail();
        manager.LevelShown += () =>
        {
            Shown?.Invoke(manager);
            StartCoroutine(AnnounceWhenSettled());
        };
        // The camera stands as the menu would leave it, and the level manager wakes on the next frame.
        area.Camera.OrthographicSize = LevelStage.MenuCameraSize;
        area.Camera.BackgroundColor = WorldMenu.Sky;
        StartCoroutine(Launch());
    }

    private IEnumerator Launch()
    {
        yield return null;
        manager!.LaunchNewLevel(true);
    }

    /// <summary>
    /// Once the pieces rest in the strip, writes where the first piece, the goal and the grid's top-left cell
    /// are on the screen (pixels of the picture, y down) and the step from one cell to the next, for the window tests and for anyone driving the game.
    /// </summary>
    private IEnumerator AnnounceWhenSettled()
    {
        var lm = manager!;
        for (int i = 0; i < 600; i++)
        {
            bool settled = true;
            foreach (var p in lm.inventory ?? new List<GameObject>())
                if (p && p.GetComponent<Blockwalk.Game.Core.PuzzlePieceDrag>() is { } d && d.statu != Blockwalk.Game.Core.PuzzlePieceDrag.Estatut.WaitingInGarbage) settled = false;
            if (settled) break;
            yield return null;
        }
        var cam = area!.Camera;
        System.Numerics.Vector2 At(System.Numerics.Vector3 w)
        {
            var s = cam.WorldToScreenPoint(w);
            return new(s.X, Screen.Height - s.Y);
        }
        var grid = area.Grid;
        System.Numerics.Vector2? first = lm.inventory is { Count: > 0 } inv ? At(inv[0].Transform.Position) : null;
        System.Numerics.Vector2? goal = lm.ObjectToReach ? At(lm.ObjectToReach!.Transform.Position) : null;
        var cell00 = cam.WorldToScreenPoint(grid.CoordinateToWorldPosition(System.Numerics.Vector2.Zero));
        var cell11 = cam.WorldToScreenPoint(grid.CoordinateToWorldPosition(System.Numerics.Vector2.One));
        Log.Debug(LevelOpenedLine.Format(levelName, first, goal, At(grid.CoordinateToWorldPosition(System.Numerics.Vector2.Zero)),
            new(cell11.X - cell00.X, cell00.Y - cell11.Y), PictureSize.OfScreen));
    }

    private void Fail()
    {
        Log.Error("Level '" + levelName + "' cannot be opened");
        if (quitOnFailure) Application.Quit(1);
    }
}
