/*
 * Sets clip and pitch on the object's audio source at each touch, then plays it; without a source
 * the touch is accepted silently.
 */
using Blockwalk.Engine;

namespace Blockwalk.Game.Input;

/// <summary>Plays a sound with a random pitch when touched.</summary>
public class PlayAudioTouch : Touchable
{
    public AudioClip? clip;
    public float pitchMin = 0.8f;
    public float pitchMax = 1.2f;
    protected AudioSource? pAudio;

    protected override void Start() => pAudio = GetComponent<AudioSource>();

    public override bool OnTouch()
    {
        if (pAudio is null) return true;
        pAudio.Clip = clip;
        pAudio.Pitch = GameRandom.Range(pitchMin, pitchMax);
        pAudio.Play();
        return true;
    }

    public override bool OnRelease() => true;

    /// <summary>
    /// Takes the same path as a touch, so the pitch is drawn anew here too.
    /// </summary>
    public void ForcePlaySound() => OnTouch();
}
