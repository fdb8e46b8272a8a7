/*
 * Waits a random time once, then adds one touch component for each enabled option and copies the
 * settings into it. The added components do the work from then on, so later changes to the fields
 * here do not reach them. Squash and rotation act on the chosen target, while the animation has a
 * target of its own.
 */
using System.Collections;
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Input;

/// <summary>Attaches a chosen set of touch feedback behaviours to its object, after a short random delay.</summary>
public class TouchCafe : Component
{
    /// <summary>Which axes the attached squash moves.</summary>
    public enum MouvementType
    {
        /// <summary>
        /// The numbers must match SquashTouch.MouvementType, because Attach casts by value: OnlyY
        /// is 2 in both.
        /// </summary>
        XY = 0,
        OnlyX = 1,
        OnlyY = 2,
    }

    public bool useSquash;
    public float elasticitySquash = 2f;
    public Vector2 amplitudeMinSquach = new(0.9f, 0.9f);
    private Vector2 amplitudeMaxSquach = new(1f, 1f);
    public MouvementType typeMouvement = MouvementType.XY;
    public bool useRotation;
    public float elasticityRotation = 2f;
    public float amplitudeRotation = 50f;
    public GameObject? target;
    public bool switchValue = true;
    public bool useSound;
    public AudioClip? sound;
    public bool pitch = true;
    public bool useAnim;
    public string animName = "Click";
    public GameObject? animationTarget;
    public bool AnimeisTrigger = true;

    protected override void Start() => StartCoroutine(Attach());

    private IEnumerator Attach()
    {
        // Spread over two seconds so that a screen full of objects does not set up in one frame.
        yield return new WaitForSeconds(GameRandom.Range(0f, 2f));
        var who = target != null ? target : GameObject;
        if (useSquash)
        {
            var squash = GameObject.AddComponent<SquashTouch>();
            squash.AmplitudeMin = amplitudeMinSquach;
            squash.amplitudeMax = amplitudeMaxSquach;
            squash.Elasticity = elasticitySquash;
            squash.Target = who;
            squash.TypeDeMouvement = (SquashTouch.MouvementType)(int)typeMouvement;
        }
        if (useRotation)
        {
            var rotate = GameObject.AddComponent<RotateTouch>();
            rotate.elasticity = elasticityRotation;
            // With switchValue on, StartRotate flips the sign before the first swing, so 50 starts
            // out toward -50.
            rotate.amplitude = amplitudeRotation;
            rotate.Target = who;
            rotate.SwitchEveryTouch = switchValue;
        }
        if (useSound)
        {
            var audio = GameObject.AddComponent<PlayAudioTouch>();
            audio.clip = sound;
            // Equal limits leave the random draw nothing but 1, the clip's normal pitch.
            if (!pitch) audio.pitchMin = audio.pitchMax = 1f;
        }
        if (useAnim)
        {
            var anim = GameObject.AddComponent<PlayAnimationTouch>();
            anim.isTrigger = AnimeisTrigger;
            // May be null: PlayAnimationTouch.Start then falls back to the object it sits on, not
            // to target.
            anim.animationTarget = animationTarget;
            anim.nameAnimationTrigger = animName;
        }
    }
}
