/*
 * Turns a touch into an animator change, either a one-shot trigger or a bool that alternates
 * between calls. Start looks up the animator, OnTouch drives it, and OnEnable hands the kept bool
 * back to it.
 */
using Blockwalk.Engine;

namespace Blockwalk.Game.Input;

/// <summary>Drives an animation controller when touched: fires a trigger, or flips an open/closed bool.</summary>
public class PlayAnimationTouch : Touchable
{
    public bool isRealyTriggerByClick = true;
    public bool isTrigger = true;
    private Animator? pAnim;
    public string nameAnimationTrigger = "Click";
    public GameObject? animationTarget;
    private bool val;

    public string NameAnimationTrigger { get => nameAnimationTrigger; set => nameAnimationTrigger = value; }
    public GameObject? AnimationTarget { get => animationTarget; set => animationTarget = value; }
    public bool IsOpen => val;

    protected override void Start()
    {
        if (animationTarget == null) animationTarget = GameObject;
        pAnim = animationTarget!.GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        // When false, the component is not registered with the touch manager here, so OnTouch has
        // to be called by other code.
        if (isRealyTriggerByClick) base.OnEnable();
        // A re-enabled object shows its last open or closed state.
        if (pAnim is not null && !isTrigger) pAnim.SetBool(nameAnimationTrigger, val);
    }

    public override bool OnTouch()
    {
        // Flipped in trigger mode and without an animator too, so IsOpen is true after an odd
        // number of touches.
        val = !val;
        if (pAnim is null) return true;
        if (isTrigger) pAnim.SetTrigger(nameAnimationTrigger);
        else pAnim.SetBool(nameAnimationTrigger, val);
        return true;
    }

    public override bool OnRelease() => true;
}
