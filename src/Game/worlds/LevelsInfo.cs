namespace Blockwalk.Game.Worlds;

/// <summary>The stored progress of one level: whether its button is locked and whether it was ever won.</summary>
public class LevelsInfo
{
    public bool isLocked;
    public bool isDone;
}
