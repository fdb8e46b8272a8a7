using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Level;

/// <summary>The short victory: the character holds the goal up for three seconds, then the level is recorded as won.</summary>
public class TumkoSuccess : GameState
{
    /// <summary>Seconds the victory pose lasts.</summary>
    public const float VictoryTime = 3f;

    public GameObject? hand;
    public GameObject? goal;
    public float timeEnd = float.MaxValue;

    /// <summary>True while the victory pose holds and the win is not yet recorded.</summary>
    public bool VictoryHolds => Enabled && timeEnd < float.MaxValue;

    /// <summary>Size of the held goal against its size on the grid (set in the scene).</summary>
    public float heldScale = 1f;

    protected override void Start()
    {
        st = GameMode.States.FinishAnimation;
        base.Start();
    }

    public override void OnStateEnable(GameMode.States previousState)
    {
        timeEnd = Time.GameTime + VictoryTime;
        if (goal != null && hand != null)
        {
            goal.Transform.SetParent(hand.Transform);
            goal.Transform.LocalPosition = Vector3.Zero;
            goal.Transform.LocalScale *= heldScale;
            // Held, the goal is drawn where the hand keeps a place for it, among the character's parts.
            var place = hand.GetComponent<SpriteRenderer>();
            if (place is not null)
                foreach (var r in goal.GetComponentsInChildren<Renderer>(includeInactive: true))
                {
                    r.SortingLayerName = place.SortingLayerName;
                    r.SortingOrder = place.SortingOrder;
                }
        }
        TumkoAnims.FirstChildAnimator(this)?.Play("Victory");
        base.OnStateEnable(previousState);
    }

    protected override void Update()
    {
        if (!(timeEnd < Time.GameTime)) return;
        timeEnd = float.MaxValue;
        GetComponent<TumkoEnter>()?.LevelIsFinish();
    }

    public override void OnStateDisable(GameMode.States nextState)
    {
        if (goal != null && hand != null && goal.Transform.Parent == hand.Transform) Destroy(goal);
        base.OnStateDisable(nextState);
    }
}
