using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>The world picture: starts the first level not yet done (even a locked one), or the story when all are done.</summary>
public class ButtonEffect : Component
{
    public GameObject? LevelsMenu;
    public bool allLevelsChecked = true;

    public void ApplyEffect()
    {
        allLevelsChecked = true;
        if (LevelsMenu is not null)
        {
            foreach (var child in LevelsMenu.Transform.Children)
            {
                if (child.GameObject.GetComponent<LevelInfo>() is not { } level || level.isDone) continue;
                level.EditLevelManager();
                allLevelsChecked = false;
                break;
            }
        }
        if (allLevelsChecked) WorldManager.Of(Transform)?.PlayStory();
    }
}
