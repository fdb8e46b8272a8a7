using Blockwalk.Engine;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Presentation;

/// <summary>
/// A screen transition with several looks: each covering half plays "in_" + k and each uncovering half
/// "out_" + k for a random k below <see cref="nbTransitions"/>. Its animations call <see cref="InitEnter"/>
/// to start a half and <see cref="AutoDisable"/> when a half has ended.
/// </summary>
public class RandomTransition : Component
{
    public int nbTransitions;
    public CameraFade? cam;
    public Animator? _animator;
    [NonCloned] private int i;

    /// <summary>0 before the covering half, 1 before the uncovering one.</summary>
    public int Half => i;

    public void InitEnter()
    {
        int k = GameRandom.Range(0, nbTransitions);
        GetComponent<Animator>()?.Play((i == 1 ? "out_" : "in_") + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void AutoDisable()
    {
        int was = i;
        i++;
        if (was == 1)
        {
            GameObject.SetActive(false);
            i = 0;
        }
        GetComponent<Animator>()?.SetInteger("i", i);
        if (cam?.callBack is not null) cam.Callback();
    }
}
