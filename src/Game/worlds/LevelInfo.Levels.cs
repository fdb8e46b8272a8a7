using Blockwalk.Engine;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Worlds;

public partial class LevelInfo
{
    /// <summary>Starts this button's level from the menu, after clearing what every world kept of an earlier level.</summary>
    public void EditLevelManager()
    {
        var levels = Transform.Parent;
        var container = levels?.Parent?.Parent;
        if (container is not null)
            foreach (var world in container.Children)
                if (world.GameObject.Tag == WorldManager.WorldTag) world.GameObject.GetComponent<LevelManager>()?.DestroyObjects();
        Launch(fromMenu: true);
    }

    /// <summary>Starts this button's level right after another level of its world was won.</summary>
    public void EditNewLevelManager() => Launch(fromMenu: false);

    private void Launch(bool fromMenu)
    {
        var manager = Transform.Parent?.Parent?.GameObject.GetComponent<LevelManager>();
        if (manager is null)
        {
            Log.Error("Level '" + GameObject.Name + "' has no level manager to start it");
            return;
        }
        manager.levelPath = "Resources/Levels/" + GameObject.Name + ".xml";
        manager.ObjectToReachSprite = objectToReach;
        manager.idCurrentLvl = idCurrentLvl;
        manager.idCurrentWorld = idCurrentWorld;
        manager.LaunchNewLevel(fromMenu);
    }
}
