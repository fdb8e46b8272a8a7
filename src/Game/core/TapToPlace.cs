using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Input;

namespace Blockwalk.Game.Core;

/// <summary>
/// Hears the taps that land on nothing touchable (an empty cell, a fixed block, the sky, the strip between
/// pieces) while a piece is picked, and drops the picked piece there as a drag let go there would be.
/// The play area hands it to the dispatcher as its background; it listens during preparation only.
/// </summary>
public class TapToPlace : Touchable
{
    private readonly TapGesture gesture = new();

    // Whether this press is one this component took: a refused press must not free anyone's touch lock.
    private bool tookTouch;

    protected override void Start()
    {
        st = GameMode.States.Preparation;
        base.Start();
    }

    public override bool OnTouch()
    {
        if (PuzzlePieceDrag.picked is null || PuzzlePieceDrag.lockTouch || PuzzlePieceDrag.lockGarbage) return false;
        var screen = Finger();
        // A press on a button of the interface belongs to the menus, not to the world behind them.
        if (UIEventSystem.CurrentOrNull?.IsPointerOverUI(new Vector2(screen.X, screen.Y)) == true) return false;
        PuzzlePieceDrag.lockTouch = true;
        tookTouch = true;
        gesture.Press(screen);
        return true;
    }

    public override bool OnRelease()
    {
        if (!tookTouch) return true;
        tookTouch = false;
        PuzzlePieceDrag.lockTouch = false;
        var piece = PuzzlePieceDrag.picked;
        // A swipe across empty space is no tap: the pick stays.
        if (piece is null || !gesture.IsTap(Finger())) return true;
        var cam = Camera.Main;
        if (cam is null) return true;
        var world = cam.ScreenToWorldPoint(gesture.PressedAt);
        piece.DropAt(new Vector3(world.X, world.Y, 0));
        return true;
    }

    protected override void Update()
    {
        if (tookTouch) gesture.Follow(Finger());
    }

    private Vector3 Finger() => TouchEventManager.instance?.GetInputPosition(this) ?? Vector3.Zero;
}
