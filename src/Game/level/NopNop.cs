using Blockwalk.Engine;

namespace Blockwalk.Game.Level;

/// <summary>Says "no" when a piece is dropped where it cannot go. One per play scene.</summary>
public class NopNop : Component
{
    public static NopNop? instance { get => Core.GameRun.Current.Bear; set => Core.GameRun.Current.Bear = value; }

    public AudioSource? audioTumko;
    public AudioClip? nopnopSound;

    protected override void Start() => instance = this;

    public void SayNopNop()
    {
        if (audioTumko == null)
        {
            Log.Error("No Audio Source for NopNop");
            return;
        }
        audioTumko!.Clip = nopnopSound;
        audioTumko.Play();
    }
}
