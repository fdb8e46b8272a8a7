using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

public partial class WorldManager
{
    public const float StoryCameraSpacing = 10.8f;
    public const float StoryFrameRest = 0.6f;

    /// <summary>The world manager of the menu that <paramref name="inside"/> belongs to: child 0 of its world's parent.</summary>
    public static WorldManager? Of(Transform inside)
    {
        // Climbs from the given transform itself; a tagged object whose parent is missing is
        // passed over. Taking child 0 relies on the manager staying first among the worlds'
        // siblings, which PlayStory respects by moving worlds only to the end.
        for (var t = inside; t is not null; t = t.Parent)
        {
            if (t.GameObject.Tag != WorldTag || t.Parent is not { ChildCount: > 0 } container) continue;
            return container.GetChild(0).GameObject.GetComponent<WorldManager>();
        }
        return null;
    }

    /// <summary>
    /// Null when the swipe's index is outside the built list or that world is already destroyed, as
    /// after DestroyWorlds, which leaves the list filled.
    /// </summary>
    private GameObject? CurrentWorldObject =>
        Swipe.currentWorld >= 0 && Swipe.currentWorld < instantiateWorld.Count && !instantiateWorld[Swipe.currentWorld].IsDestroyed
            ? instantiateWorld[Swipe.currentWorld]
            : null;

    /// <summary>Replaces the current world's menu by page 0 of its story.</summary>
    public void PlayStory()
    {
        int w = Swipe.currentWorld;
        if (Camera.Main is { } camera) camera.Transform.Position = new Vector3(w * storyCameraSpacing + 0.2f, Swipe.CameraHeight, Swipe.CameraDepth);
        playStory = true;
        indexStory = 0;
        if (cadreHistoire?.GetComponent<UpdateTransition>() is { } frame) frame.tMIN = StoryFrameRest;
        if (CurrentWorldObject is not { } world) return;
        // Drawn after its neighbours, so their edges never cover the pages.
        world.Transform.SetAsLastSibling();
        foreach (var child in world.Transform.Children)
        {
            if (child.GameObject.Tag == StoryTag)
            {
                child.GameObject.SetActive(true);
                ButtonsMenu?.SetActive(false);
                ButtonBack?.SetActive(false);
                ButtonsStory?.SetActive(true);
                ShowPage(child, 0);
            }
            else child.GameObject.SetActive(false);
        }
        SetStoryControl(0, true);
        SetStoryControl(1, false);
    }

    /// <summary>The next page; the end controls and the frame come with the second-to-last child.</summary>
    public void ChangeStory()
    {
        // Off and on again, so the control is activated afresh for the new page.
        SetStoryControl(0, false);
        SetStoryControl(0, true);
        indexStory++;
        if (CurrentWorldObject is not { } world) return;
        foreach (var child in world.Transform.Children)
        {
            if (child.GameObject.Tag != StoryTag) continue;
            ShowPage(child, indexStory);
            // With five children the switch comes at index 3: the first control goes, the second
            // and the frame appear.
            if (indexStory == child.ChildCount - 2)
            {
                cadreHistoire?.SetActive(true);
                SetStoryControl(0, false);
                SetStoryControl(1, true);
            }
        }
    }

    public void ReloadStory()
    {
        cadreHistoire?.SetActive(false);
        PlayStory();
    }

    /// <summary>Gives the world its menu back and starts the transition to the next world.</summary>
    public void ExitStory()
    {
        playStory = false;
        indexStory = 0;
        if (CurrentWorldObject is { } world)
        {
            foreach (var child in world.Transform.Children)
            {
                if (child.GameObject.Tag == StoryTag)
                {
                    ButtonsMenu?.SetActive(true);
                    ButtonBack?.SetActive(true);
                    ButtonsStory?.SetActive(false);
                    cadreHistoire?.SetActive(false);
                    ShowPage(child, 0);
                    child.GameObject.SetActive(false);
                }
                else child.GameObject.SetActive(true);
            }
        }
        transitionSwipe?.SetActive(true);
    }

    public void BTNBack()
    {
        if (cadreHistoire is null) return;
        if (!cadreHistoire.ActiveSelf) cadreHistoire.SetActive(true);
        if (cadreHistoire.GetComponent<UpdateTransition>() is { } frame)
        {
            // The flag is what sets this apart from BTNReplay; both drop the rest value of 0.6 set
            // by PlayStory to 0.
            frame.replaying = false;
            frame.tMIN = 0;
        }
    }

    public void BTNReplay()
    {
        if (cadreHistoire?.GetComponent<UpdateTransition>() is not { } frame) return;
        frame.replaying = true;
        frame.tMIN = 0;
    }

    private static void ShowPage(Transform story, int page)
    {
        // An index outside the children matches none and so hides all pages.
        for (int i = 0; i < story.ChildCount; i++) story.GetChild(i).GameObject.SetActive(i == page);
    }

    private void SetStoryControl(int index, bool shown)
    {
        if (ButtonsStory is not null && index < ButtonsStory.Transform.ChildCount)
            ButtonsStory.Transform.GetChild(index).GameObject.SetActive(shown);
    }
}
