using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// The transition to the next world: its "_Ttime" rises from <see cref="UpdateTransition.tMAX"/> to
/// <see cref="UpdateTransition.tMIN"/>; at a <see cref="UpdateTransition.tMIN"/> of 1 the glide to the next world starts.
/// </summary>
public class UpdateTransitionOut : UpdateTransition
{
    public GameObject? SwipeNewWorld;

    protected override float Speed() => (tMIN - tMAX) / t;

    protected override void FixedUpdate()
    {
        time += vel * Time.FixedDeltaTime;
        if (time >= tMIN)
        {
            if (tMIN == 1)
            {
                SwipeNewWorld?.SetActive(true);
                SwipeNewWorld?.GetComponent<Worlds.SwipeNewWorld>()?.NextWorld();
            }
            time = tMIN;
        }
        m_Material?.SetFloat(TimeParameter, time);
    }
}
