using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>Starts its object's animation at a random point, so that identical animations side by side do not move in step.</summary>
public class RandomStartAnim : Component
{
    protected override void OnEnable()
    {
        var anim = GetComponent<Animator>();
        if (anim is null) return;
        var state = anim.GetCurrentAnimatorStateInfo(0);
        if (string.IsNullOrEmpty(state.Name)) return;
        anim.Play(state.Name, 0, GameRandom.Range(0.1f, 1f));
    }
}
