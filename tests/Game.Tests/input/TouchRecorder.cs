/*
 * Counts touches and releases and adds them to an optional journal, which several recorders can
 * share to show their common order.
 */
using System.Numerics;
using Blockwalk.Game.Input;

namespace Blockwalk.Game.Tests.Input;

/// <summary>A touchable that records what the dispatcher tells it.</summary>
public class TouchRecorder : TouchableAndRelease
{
    public int touches;
    public int releases;
    public bool releaseAnswer = true;
    public Vector3 positionInTouch;
    public List<string>? journal;

    public override bool OnTouch()
    {
        touches++;
        // Needs a live manager. Reading the position during the call shows whether the record
        // already exists.
        positionInTouch = TouchEventManager.instance!.GetInputPosition(this);
        journal?.Add(Name + " touch");
        return true;
    }

    public override bool OnRelease()
    {
        releases++;
        journal?.Add(Name + " release");
        return releaseAnswer;
    }
}
