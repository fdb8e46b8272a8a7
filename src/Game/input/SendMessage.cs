using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Input;

/// <summary>Forwards a touch as a named message to another object while the game is in a given state.</summary>
public class SendMessage : Touchable
{
    public GameMode.States gameState;
    public GameObject? target;
    public string? toCall;

    protected override void Start()
    {
        st = gameState;
        base.Start();
    }

    public override bool OnTouch()
    {
        // The goal squashes on every touch; it only wakes the character while the player prepares.
        if (GameObject.Name == "Objectif") GetComponent<Objectif>()?.CallSquash();
        if (GameMode.instance is null || GameMode.instance.currentState != st || PuzzlePieceDrag.lockTouch) return false;
        // A piece picked by a tap goes back to the strip first; the next touch is the goal's own again.
        if (PuzzlePieceDrag.picked is { } piece) piece.PutBack();
        else if (target != null && !string.IsNullOrEmpty(toCall)) target!.SendMessage(toCall!);
        return false;
    }

    public override bool OnRelease() => true;
}
