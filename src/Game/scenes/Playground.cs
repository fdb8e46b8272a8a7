using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The playground scene: the play area with the small hand-made level, for trying pieces by hand and
/// for the window tests. The level is loaded when this component is first activated, after the
/// state machine, the map and the grid have started.
/// </summary>
public class Playground : Component
{
    [NonCloned] public PlayArea? area;
    [NonCloned] public PlaygroundLevel.Built? level;

    public static void Build()
    {
        var area = PlayArea.Build();
        new GameObject("Playground").AddComponent<Playground>().area = area;
    }

    protected override void Start()
    {
        if (area is not null) level = PlaygroundLevel.Load(area, PlaygroundLevel.Default());
    }
}
