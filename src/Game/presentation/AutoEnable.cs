using System.Collections;
using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>Switches an object, a component and a sprite on after a delay: once, or each time it is enabled.</summary>
public class AutoEnable : Component
{
    public GameObject? TargetToEnable;
    public SpriteRenderer? sprite;
    public Component? componenent;
    public float delay;
    public bool isOnEnable;
    public bool AdjustColor = true;

    [NonCloned] private bool begun;

    // The scene sets the fields after the component is added, which is after its first enabling: the
    // first run waits for the first activation, when the fields are known; later enablings run at once.
    protected override void OnEnable()
    {
        if (begun && isOnEnable) StartCoroutine(Run());
    }

    protected override void Start()
    {
        begun = true;
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(delay);
        if (TargetToEnable != null) TargetToEnable!.SetActive(true);
        if (componenent != null) componenent!.Enabled = true;
        if (sprite != null) sprite!.Enabled = true;
    }
}
