using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>
/// A bank of audio sources handed out in turn, so that quick sounds overlap instead of cutting each
/// other off; nothing is handed out in the first three seconds after it is switched on.
/// </summary>
public class AudioSourceManager : Component
{
    /// <summary>Seconds after each enabling during which no source is handed out.</summary>
    public const float QuietTime = 3f;

    public static AudioSourceManager? Instance { get => Core.GameRun.Current.Sounds; set => Core.GameRun.Current.Sounds = value; }

    public GameObject? Target;
    public AudioSource? instrumentRef;
    private AudioSource[] bank = Array.Empty<AudioSource>();
    private int lastIndex;
    private float pTimer;

    protected override void OnEnable()
    {
        Instance = this;
        pTimer = Time.GameTime;
    }

    protected override void Start()
    {
        bank = Target != null ? Target!.GetComponents<AudioSource>() : Array.Empty<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The next source of the bank, or nothing during the quiet time or when the bank is empty.</summary>
    public AudioSource? GetAudioSource()
    {
        if (!(Time.GameTime > pTimer + QuietTime)) return null;
        // An object without sources gives an empty bank: nothing to hand out (and no division by zero).
        if (bank.Length == 0) return null;
        lastIndex = (lastIndex + 1) % bank.Length;
        return bank[lastIndex];
    }

    /// <summary>Playback position of the reference track, in seconds.</summary>
    public float GetInstrumentTimer() => instrumentRef?.Time ?? 0f;
}
