using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// The picture of a story's way out, chosen each time the end controls show: the next-world arrow where the
/// menu glides on to another world after the story, the house after the last world's, where it stays.
/// </summary>
public class StoryWayOn : Component
{
    public UIImage? image;
    public Swipe? swipe;
    public Sprite? toNextWorld;
    public Sprite? toMenu;

    protected override void OnEnable()
    {
        if (image is null) return;
        bool another = swipe is null || Swipe.currentWorld + 1 < swipe.nbWorld;
        image.Sprite = another ? toNextWorld : toMenu;
    }
}
