using Blockwalk.Engine;

namespace Blockwalk.Game.Level;

/// <summary>A developer's corner: shows the path of the level file played last. Only a debug run builds it.</summary>
public class LevelDebug : Component
{
    public GameObject? grid;

    protected override void Update()
    {
        var text = GetComponent<UIText>();
        if (text is null || grid?.GetComponent<GridManager>() is not { } manager) return;
        text.Text = manager.levelName ?? "";
    }
}
