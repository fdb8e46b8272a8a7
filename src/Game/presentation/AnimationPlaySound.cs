using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>Sound operations for animation events: play a clip once or looping, stop, and a switch that mutes the requests.</summary>
public class AnimationPlaySound : Component
{
    public AudioSource? audioSource;
    private bool preventAudio;

    protected override void Awake()
    {
        if (audioSource is null) Log.Error("No audioSource on " + Name);
    }

    protected override void OnEnable() => preventAudio = false;

    public void PlaySoundOnce(AudioClip clip) => PlaySound(clip, loop: false);

    public void PlaySoundLoop(AudioClip clip) => PlaySound(clip, loop: true);

    private void PlaySound(AudioClip clip, bool loop)
    {
        if (preventAudio || audioSource is null) return;
        audioSource.Loop = loop;
        audioSource.Clip = clip;
        audioSource.Play();
    }

    public void StopSound() => audioSource?.Stop();

    public void PreventSource() => preventAudio = true;

    public void RemovePreventSource() => preventAudio = false;
}
