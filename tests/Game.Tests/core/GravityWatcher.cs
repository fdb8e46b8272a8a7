/*
 * Binds itself to the Gravity state, so GameMode's enable and disable notices mark the start and
 * end of each check, stamped in game time.
 */
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Tests.Core;

/// <summary>Counts the gravity checks that begin and end, and when.</summary>
public class GravityWatcher : GameState
{
    public int gravityStarts;
    public int gravityEnds;
    public float startedAt = -1;
    public float endedAt = -1;

    protected override void Start()
    {
        st = GameMode.States.Gravity;
        base.Start();
    }

    public override void OnStateEnable(GameMode.States previousState)
    {
        base.OnStateEnable(previousState);
        gravityStarts++;
        startedAt = Blockwalk.Engine.Time.GameTime;
    }

    public override void OnStateDisable(GameMode.States nextState)
    {
        // A disable notice can also come at registration, before a check has begun, so only one
        // that closes an open start counts. Enabled must be read before the base call turns it
        // off.
        if (Enabled && gravityStarts > gravityEnds)
        {
            gravityEnds++;
            endedAt = Blockwalk.Engine.Time.GameTime;
        }
        base.OnStateDisable(nextState);
    }
}
