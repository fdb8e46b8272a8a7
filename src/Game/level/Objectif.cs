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

    public void CallSquash()
    {
        // A touch during a squash takes the deformed scale as the new rest scale.
        originalScale = Transform.LocalScale;
        if (audioTumko is not null)
        {
            audioTumko.Clip = objectifSound;
            audioTumko.Pitch = 1f;
            audioTumko.Play();
        }
        StartCoroutine(Squash());
    }

    private IEnumerator Squash()
    {
        Transform.LocalScale = originalScale + new Vector3(2, 2, 2);
        yield return new WaitForSeconds(0.08f);
        Transform.LocalScale = originalScale + new Vector3(-1, -1, -1);
        yield return new WaitForSeconds(0.08f);
        Transform.LocalScale = originalScale;
    }
}
