using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>Starts the menu music a moment after its screen shows, so it does not cover the transition's sound.</summary>
public class CameraTranslation : Component
{
    public const float MusicDelay = 1.5f;

    private GameObject? menuMusic;

    /// <summary>The object carrying the menu music's audio source (set by the scene).</summary>
    public GameObject? MenuMusic
    {
        get => menuMusic;
        set => menuMusic = value;
    }

    protected override void OnEnable()
    {
        menuMusic?.GetComponent<AudioSource>()?.PlayDelayed(MusicDelay);
    }
}
