using System.Collections;
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Level;

/// <summary>The goal of a level: squashes and plays its sound when touched.</summary>
public class Objectif : Component
{
    public Vector3 originalScale;
    public AudioSource? audioTumko;
    public AudioClip? objectifSound;

    [NonCloned] private Coroutine? squash;
    [NonCloned] private bool squashing;

    public void CallSquash()
    {
        // Children tap again and again: a tap during a squash restarts it from the saved rest scale,
        // otherwise the stretched scale would become the rest scale and the goal would keep growing.
        if (!squashing) originalScale = Transform.LocalScale;
        StopCoroutine(squash);
        if (audioTumko is not null)
        {
            audioTumko.Clip = objectifSound;
            audioTumko.Pitch = 1f;
            audioTumko.Play();
        }
        squashing = true;
        squash = StartCoroutine(Squash());
    }

    // A wait holds nothing but its length: one serves every squash.
    private static readonly WaitForSeconds SquashStep = new(0.08f);

    private IEnumerator Squash()
    {
        Transform.LocalScale = originalScale + new Vector3(2, 2, 2);
        yield return SquashStep;
        Transform.LocalScale = originalScale + new Vector3(-1, -1, -1);
        yield return SquashStep;
        Transform.LocalScale = originalScale;
        squashing = false;
    }
}
