using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>Lets one animation start another: on a chosen object, or on the first child of its own.</summary>
public class PlayAnimFromAnim : Component
{
    public GameObject? pObjTarget;

    public void SetAnimTarget(GameObject target) => pObjTarget = target;

    public void PlayAnim(string an)
    {
        if (pObjTarget != null) pObjTarget!.GetComponent<Animator>()?.Play(an);
    }

    public void PlayAnimInFirstChild(string an)
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.GetComponent<Animator>()?.Play(an);
    }
}
