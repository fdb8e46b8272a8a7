using System.Collections;
using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>Shows an error message for two seconds each time <see cref="print"/> is set.</summary>
public class PrintErrorMessage : Component
{
    /// <summary>Seconds the message stays up.</summary>
    public const float ShowTime = 2f;

    public bool print;
    public GameObject? ErrorMessage;

    protected override void FixedUpdate() => StartCoroutine(Show());

    private IEnumerator Show()
    {
        if (print)
        {
            ErrorMessage?.SetActive(true);
            yield return new WaitForSeconds(ShowTime);
            print = false;
        }
        else ErrorMessage?.SetActive(false);
    }
}
