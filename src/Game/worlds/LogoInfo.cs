/*
 * Keeps the button's lock in step with the levels beside it by polling. Start caches the LevelInfo
 * components and begins locked; Update then compares their isDone flags with the lock. A change
 * goes through isLocked, whose setter calls CheckSprite to bring button and padlock into line.
 */
using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// The end-of-world button: locked until every level of its world is done; pressing it plays the
/// world's story.
/// </summary>
public class LogoInfo : Component
{
    public GameObject? ListLevels;
    private bool locked;
    public LevelInfo[] _levelInfo = Array.Empty<LevelInfo>();
    public Sprite? tmpDisable;
    public UIButton? _bt;

    public bool isLocked
    {
        get => locked;
        set
        {
            locked = value;
            CheckSprite();
        }
    }

    protected override void Start()
    {
        _bt = GetComponent<UIButton>();
        tmpDisable = _bt?.DisabledSprite;
        // The level list is a sibling found by its tag; if several carry it, the last one wins.
        if (Transform.Parent is { } world)
            foreach (var child in world.Children)
                if (child.GameObject.Tag == WorldManager.LevelsTag) ListLevels = child.GameObject;
        _bt?.OnClick.AddListener(PlayStoryOfWorld);
        locked = true;
        CheckSprite();
        _levelInfo = ListLevels is null
            ? Array.Empty<LevelInfo>()
            : ListLevels.Transform.Children.Select(c => c.GameObject.GetComponent<LevelInfo>()).OfType<LevelInfo>().ToArray();
        // Checked at once, so a world already finished unlocks within Start.
        Update();
    }

    protected override void Update()
    {
        // All gives true for an empty array, so without this return a button with no levels would
        // unlock.
        if (_levelInfo.Length == 0) return;
        bool allDone = _levelInfo.All(l => l.isDone);
        // Equal values mean a stale lock: all done (true) while locked (true) sets isLocked to
        // false. Otherwise CheckSprite and its log line are skipped.
        if (allDone == locked) isLocked = !allDone;
    }

    public void CheckSprite()
    {
        string world = Transform.Parent?.Name ?? "";
        var padlock = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        if (locked)
        {
            if (_bt is not null)
            {
                _bt.Transition = UITransition.SpriteSwap;
                _bt.Interactable = false;
            }
            padlock?.SetActive(true);
            Log.Debug("_bt is now lock " + world);
        }
        else
        {
            Log.Debug("_bt is now unlock " + world);
            if (_bt is not null)
            {
                _bt.Interactable = true;
                _bt.Transition = UITransition.Animation;
            }
            padlock?.SetActive(false);
        }
    }

    private void PlayStoryOfWorld() => WorldManager.Of(Transform)?.PlayStory();
}
