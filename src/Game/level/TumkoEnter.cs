using System.Collections;
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Level;

/// <summary>
/// Carries the character through a level: puts it on its start cell when a level is built, keeps the
/// level music going (with its pauses for victory and defeat), finishes a won level and leaves a level.
/// </summary>
public class TumkoEnter : GameState
{
    /// <summary>Seconds the music holds its breath for a victory and for a failed walk.</summary>
    public const float LongPause = 6f;
    public const float ShortPause = 3f;

    /// <summary>The entry is done once the character is this close to where it stands.</summary>
    public const float ArrivalDistance = 0.5f;

    /// <summary>The level manager of the level being played; set by it as it builds the level.</summary>
    public LevelManager? currentLevel;
    public float speed = 10f;
    public WorldManager? worldManager;
    public AudioSource? inGameSound;
    public bool firstPlaying;
    public GameObject? ButtonsMenu;
    public GameObject? ButtonBack;
    public GameObject? goBackButton;
    public Collider2D? coll;
    public Animator? an;
    public bool _isExiting;
    public Vector3 destination;
    public bool paused;

    /// <summary>The way back was asked for while the victory held: it is taken once the win is recorded.</summary>
    public bool leaveAsked;

    public bool isExiting => _isExiting;

    protected override void Start()
    {
        st = GameMode.States.EnterAnimation;
        base.Start();
        firstPlaying = true;
        _isExiting = false;
        coll = GetComponent<Collider2D>();
        an = TumkoAnims.FirstChildAnimator(this);
    }

    /// <summary>Starts the character's entry into the level just built, or (after a failed walk) stands it back at the start.</summary>
    public void LevelLoad(bool quickRestart)
    {
        Transform.LocalEulerAngles = Vector3.Zero;
        _isExiting = false;
        if (quickRestart)
        {
            leaveAsked = false;
            ShowLeaveTaken(false);
        }
        if (firstPlaying)
        {
            firstPlaying = false;
            inGameSound?.Play();
        }
        an ??= TumkoAnims.FirstChildAnimator(this);
        var anims = GetComponent<TumkoAnims>();
        var at = EnterPosition();
        if (quickRestart)
        {
            GameMode.instance?.ChangeState(GameMode.States.EnterAnimation);
            Transform.Position = at;
            destination = at;
            an?.Play("Walk");
        }
        else
        {
            Transform.Position = at;
            an?.Play("Static_3");
        }
        if (anims is not null) anims.switchAnim = true;
    }

    protected override void Update()
    {
        Transform.Position = destination;
        if (Vector3.Distance(Transform.Position, destination) >= ArrivalDistance) return;
        an?.Play("Static_3");
        GameMode.instance?.ChangeState(GameMode.States.Preparation);
        if (coll is not null) coll.Enabled = true;
    }

    /// <summary>Records the win and goes on: the next level of the world at once, or the menu after the world's last.</summary>
    public void LevelIsFinish()
    {
        if (currentLevel == null) return;
        if (worldManager == null)
        {
            // A level opened on its own (the --level option) has no world to record it in: back to the menu.
            Log.Warning("Level " + currentLevel.levelPath + " won with no world manager to record it");
            paused = false;
            GoBackToMenu();
            return;
        }
        bool allDone = worldManager.UnlockLevel(currentLevel.idCurrentWorld, currentLevel.idCurrentLvl);
        int count = worldManager.GetNbOfLevelPerWorld(currentLevel.idCurrentWorld);
        bool last = currentLevel.idCurrentLvl + 1 >= count;
        // Asked to leave during the victory: the win is recorded now, and the child goes where it asked to.
        if (!last && !leaveAsked
            && worldManager.GetLevelInfo(currentLevel.idCurrentWorld, currentLevel.idCurrentLvl + 1) is { } next)
        {
            next.EditNewLevelManager();
            return;
        }
        // Only the world's last level ends in its story: a story asked for after another level would keep the
        // menu's buttons away.
        if (allDone && last) currentLevel.playStory = true;
        // The victory's music pause still holds here; left set, it would refuse the way back and leave
        // the bear in its victory pose until someone found the back button. The win is recorded, so go.
        paused = false;
        GoBackToMenu();
    }

    /// <summary>
    /// Leaves the level for the menu (the level's back button and the back key). A press always leaves: at
    /// once, also while the bear shrugs after a failed walk; while it holds the goal up, as soon as the win is
    /// recorded (the button shows the press taken meanwhile). A second press on the way out does nothing.
    /// </summary>
    /// <remarks>
    /// The level stays drawn until the curtain covers it: the level manager switches the stage off once the
    /// screen is covered. Switched off here, it left the sky (or the goal alone) on screen for the curtain's
    /// first half.
    /// </remarks>
    public void GoBackToMenu()
    {
        if (_isExiting) return;
        // The music's pause holds the victory only while music plays: without it (no sound card, the sound off)
        // leaving in those three seconds lost a win the child had seen. The victory itself holds now.
        if (GetComponent<TumkoSuccess>() is { VictoryHolds: true })
        {
            leaveAsked = true;
            ShowLeaveTaken(true);
            return;
        }
        // The shrug after a failed walk and the music's pauses end here: nothing of them may come back in
        // the menu (the bear put back on a level no longer shown, the music resumed).
        GetComponent<ResolvePath>()?.CutShort();
        paused = false;
        leaveAsked = false;
        _isExiting = true;
        if (currentLevel == null) return;
        ShowLeaveTaken(true);
        currentLevel.DisableBlocksScript();
        inGameSound?.Stop();
        firstPlaying = true;
        currentLevel.GoBackToMenu();
    }

    /// <summary>The leave button greyed while a press it took is on its way, pressable again with the next level.</summary>
    private void ShowLeaveTaken(bool taken)
    {
        if (goBackButton?.GetComponent<UIButton>() is { } button) button.Interactable = !taken;
    }

    /// <summary>Switches the world menu's buttons on.</summary>
    public void PrintButtons()
    {
        ButtonsMenu?.SetActive(true);
        ButtonBack?.SetActive(true);
    }

    // Waits hold nothing but their lengths: one of each serves every pause.
    private static readonly WaitForSeconds LongWait = new(LongPause), ShortWait = new(ShortPause);

    public IEnumerator PauseInGameSoundLong() => PauseInGameSound(LongWait);

    public IEnumerator PauseInGameSoundShort() => PauseInGameSound(ShortWait);

    private IEnumerator PauseInGameSound(WaitForSeconds wait)
    {
        if (inGameSound is null || !inGameSound.IsPlaying) yield break;
        paused = true;
        inGameSound.Pause();
        yield return wait;
        inGameSound.UnPause();
        paused = false;
    }

    /// <summary>Middle of the bottom edge of the start cell, where the character stands.</summary>
    private Vector3 EnterPosition()
    {
        if (currentLevel != null) return currentLevel!.GetEnterPositionIRL();
        var grid = GetComponent<ResolvePath>()?.currentGrid;
        var map = LevelMap.instance;
        if (grid is null || map is null) return Transform.Position;
        return grid.CoordinateToWorldPosition(map.positionEnter + new Vector2(0, 0.5f));
    }
}
