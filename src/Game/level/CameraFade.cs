using Blockwalk.Engine;

namespace Blockwalk.Game.Level;

/// <summary>
/// Starts the two halves of a screen transition (covering, then uncovering) and keeps what to run when
/// the running half ends; the transition's own animation calls <see cref="Callback"/> at the end of each.
/// </summary>
public class CameraFade : Component
{
    public Animator? pTarget;
    public GameObject?[]? toDisable;
    public AudioSource? transitionSound;
    public AudioSource? firstLevelSound;
    public GameObject? Tumko;
    public float t = -1f;
    public Action? callBack;
    public bool isRunning;
    public bool needDisplay = true;

    /// <summary>Covers the screen; entering a world's first level (<paramref name="currendID"/> 0) has its own sound.</summary>
    public void Intro(Action? pAct, int currendID)
    {
        var sound = currendID != 0 ? transitionSound : firstLevelSound;
        sound?.Play();
        ShowTarget();
        t = -1f;
        isRunning = true;
        callBack = pAct;
    }

    /// <summary>Uncovers the screen; <paramref name="pAct"/> may be empty.</summary>
    public void Outro(Action? pAct)
    {
        ShowTarget();
        t = 1f;
        isRunning = true;
        callBack = pAct;
    }

    public void Launch(Action? pAct)
    {
        ShowTarget();
        callBack = pAct;
        isRunning = true;
    }

    public void Callback() => callBack?.Invoke();

    public void ObjActivation(int id)
    {
        if (toDisable is not null && id >= 0 && id < toDisable.Length) toDisable[id]?.SetActive(true);
    }

    public void ObjDectivation(int id)
    {
        if (toDisable is not null && id >= 0 && id < toDisable.Length) toDisable[id]?.SetActive(false);
    }

    private void ShowTarget()
    {
        if (pTarget is not null && !pTarget.GameObject.ActiveInHierarchy) pTarget.GameObject.SetActive(true);
    }
}
