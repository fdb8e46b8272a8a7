using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// A level button of the world menu: locked (padlock, not pressable), done or shining (its "on" picture),
/// and the level it starts. Its name is the base name of its level file.
/// </summary>
public partial class LevelInfo : Component
{
    public Sprite? objectToReach;
    public Sprite? iconOff;
    public Sprite? iconOn;
    public int idCurrentLvl;
    public int idCurrentWorld;
    internal bool locked;
    internal bool done;
    private bool shining;

    public bool isLocked
    {
        get => locked;
        set
        {
            locked = value;
            CheckSprite();
        }
    }

    public bool isDone
    {
        get => done;
        set
        {
            done = value;
            CheckSprite();
        }
    }

    public bool isShining
    {
        get => shining;
        set
        {
            shining = value;
            CheckSprite();
        }
    }

    protected override void Start()
    {
        shining = false;
        CheckSprite();
        // Child 1, where the button has one, shows the level's goal: a child picks a level by its picture.
        if (Transform.ChildCount > 1 && Transform.GetChild(1).GameObject.GetComponent<UIImage>() is { } goal) goal.Sprite = objectToReach;
    }

    public void CheckSprite()
    {
        var image = GetComponent<UIImage>();
        var button = GetComponent<UIButton>();
        var padlock = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        if (locked)
        {
            if (image is not null) image.Sprite = iconOff;
            if (button is not null) button.Interactable = false;
            padlock?.SetActive(true);
            return;
        }
        if (button is not null) button.Interactable = true;
        padlock?.SetActive(false);
        if (image is not null) image.Sprite = done || shining ? iconOn : iconOff;
    }

    /// <summary>A short blink (nothing in the game starts it).</summary>
    public System.Collections.IEnumerator Wait()
    {
        isShining = true;
        yield return new WaitForSeconds(0.1f);
        isShining = false;
        yield return new WaitForSeconds(0.1f);
        isShining = true;
        yield return new WaitForSeconds(0.1f);
        isShining = false;
    }
}
