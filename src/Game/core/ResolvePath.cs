using System.Collections;
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Core;

/// <summary>
/// The character's attempt to reach the goal: builds its whole path from the level map, one column to
/// the right per step, then walks it point by point with the matching animation and sound, and ends in
/// the victory state or in the short failure sequence that puts it back on its start cell.
/// </summary>
public class ResolvePath : GameState
{
    /// <summary>Steps after which a path that never reaches an ending gives up (and counts as a failure).</summary>
    public const int MaxSteps = 100;

    /// <summary>A point counts as reached once the character is this close to it.</summary>
    public const float ReachDistance = 0.1f;

    /// <summary>A slide speeds up by this much per second while it is slower than <see cref="SlideSpeedLimit"/>.</summary>
    public const float SlideAcceleration = 5f;
    public const float SlideSpeedLimit = 4f;

    public List<string> actions = new();
    public List<Vector3> lPath = new();
    public GridManager? currentGrid;
    public float walkSpeed;
    public float stepAngleOrientation;
    public GameObject? Fade;
    public AudioSource? victoire;
    public AudioSource? defaite;
    public AudioClip? sliding;
    public AudioClip? peur;
    public AudioClip? climb;
    public AudioClip? marcher;
    public AudioClip? triste;
    public AudioClip? objectifSound;
    public AudioSource? audioTumko;
    public int indexPosition;
    public bool isLevelFinish;
    public bool endLock;
    public bool isSliding;
    public float speed;
    public Animator? anim;

    public bool IsEndLock => endLock;

    protected override void Start()
    {
        st = GameMode.States.Resolve;
        anim = GetComponentInChildren<Animator>(includeInactive: true);
        base.Start();
    }

    public override void OnStateEnable(GameMode.States previousState)
    {
        base.OnStateEnable(previousState);
        CreatPath();
        if (actions.Count > 0) anim?.Play(actions[0]);
        endLock = false;
    }

    protected override void OnDisable()
    {
        endLock = false;
        // A failure sequence cut short (the level left during it) leaves its veil up: it goes with the walk's
        // state, or with the level once the curtain has covered it, and is not there at the next level.
        Fade?.SetActive(false);
    }

    /// <summary>Sent by the goal's touch component while the player prepares.</summary>
    public void WakeMeUp()
    {
        var anims = GetComponent<TumkoAnims>();
        if (anims is not null) anims.switchAnim = false;
        GameMode.instance?.ChangeState(GameMode.States.Resolve);
    }

    /// <summary>Builds <see cref="actions"/>, <see cref="lPath"/> and <see cref="isLevelFinish"/>, and puts the character on its start point.</summary>
    public void CreatPath()
    {
        var map = LevelMap.instance;
        isLevelFinish = false;
        // Emptied, not made anew: the lists keep their room from one attempt to the next.
        actions.Clear();
        lPath.Clear();
        indexPosition = 0;
        if (map is null || currentGrid is null)
        {
            Log.Error("The character has no map or grid to build its path on");
            return;
        }

        var s = map.positionEnter;
        var e = map.positionExit;
        int bottom = currentGrid.Line - 1;
        var prev = s;
        var cur = s;
        var next = s;

        for (int i = 0; i < MaxSteps; i++)
        {
            prev = cur;
            cur = next;
            var here = map.GetBlockAt(cur);
            var ground = map.GetBlockAt(new Vector2(cur.X, cur.Y + 1));
            bool onBottom = (int)cur.Y == bottom;

            // On the floor line the right ground piece begins past the last column: walking on into it is
            // walking into a wall. Taken as open floor, it would send the bear walking a hundred cells off
            // the screen. Above the floor past the last column there is nothing to stand on: the edge
            // below takes that walk, as any other.
            bool intoRightGround = onBottom && (int)cur.X >= currentGrid.Column;
            if (intoRightGround || (here != null && !IsClimb(here)))
            {
                EndWithWall(map, prev);
                break;
            }
            if (here != null) ground = here;

            if ((ground == null && !onBottom) || (ground != null && IsClimb(ground) && !ReferenceEquals(ground, here)))
            {
                actions.Add("Balance");
                break;
            }

            if ((int)cur.X == (int)e.X && (int)cur.Y == (int)e.Y)
            {
                actions.Add("Walk");
                isLevelFinish = true;
                lPath.Add(Point(e.X, e.Y + 0.5f));
                var anims = GetComponent<TumkoAnims>();
                if (anims is not null) anims.isStatic = true;
                break;
            }

            if (here != null && map.GetBlockAt(new Vector2(cur.X, cur.Y - 1)) != null)
            {
                actions.Add("Fail");
                break;
            }

            AddStep(cur, here, ground, onBottom);
            next = NextCell(cur, ground);
        }

        var start = Point(s.X, s.Y + 0.5f);
        Transform.Position = start with { Z = Transform.Position.Z };
    }

    private static bool IsClimb(PuzzlePieceProperty pp) => pp.blockType == PuzzlePieceProperty.BlockType.Stairs && pp.orientation == 3;

    private void AddStep(Vector2 cur, PuzzlePieceProperty? here, PuzzlePieceProperty? ground, bool onBottom)
    {
        string action;
        float dy;
        if (onBottom && here != null) (action, dy) = ("Walk_Up", -0.5f);
        else if (onBottom) (action, dy) = ("Walk", 0.5f);
        else if (ground!.blockType == PuzzlePieceProperty.BlockType.Block) (action, dy) = ("Walk", 0.5f);
        else if (ground.orientation == 0) (action, dy) = ("Slide", 1.5f);
        else if (ground.orientation == 3) (action, dy) = ("Walk_Up", -0.5f);
        else (action, dy) = ("Walk", 0.5f);
        actions.Add(action);
        lPath.Add(Point(cur.X + 0.5f, cur.Y + dy));
    }

    private static Vector2 NextCell(Vector2 cur, PuzzlePieceProperty? ground)
    {
        if (ground == null) return new Vector2(cur.X + 1, cur.Y);
        switch (ground.blockType)
        {
            case PuzzlePieceProperty.BlockType.Start:
            case PuzzlePieceProperty.BlockType.End:
                return cur;
            case PuzzlePieceProperty.BlockType.Stairs when ground.orientation == 0:
                return new Vector2(cur.X + 1, cur.Y + 1);
            case PuzzlePieceProperty.BlockType.Stairs when ground.orientation == 3:
                return new Vector2(cur.X + 1, cur.Y - 1);
            default:
                return new Vector2(cur.X + 1, cur.Y);
        }
    }

    /// <summary>A wall ahead: the step toward it is shortened so that the character stops short of it.</summary>
    private void EndWithWall(LevelMap map, Vector2 prev)
    {
        actions.Add("Fail");
        if (lPath.Count == 0) return;
        var atPrev = map.GetBlockAt(prev);
        if (atPrev != null && atPrev.blockType == PuzzlePieceProperty.BlockType.Stairs)
        {
            lPath[^1] = Point(prev.X, prev.Y - 0.25f);
            return;
        }
        var u = map.GetBlockAt(new Vector2(prev.X, prev.Y + 1));
        if (u == null || u.blockType == PuzzlePieceProperty.BlockType.Block)
            lPath[^1] = Point(prev.X, prev.Y + 0.5f);
        else if (u.blockType == PuzzlePieceProperty.BlockType.Stairs)
            lPath[^1] = Point(prev.X, u.orientation is 0 or 3 ? prev.Y + 1f : prev.Y + 0.5f);
        // On a Start or End cell the point stays where it was.
    }

    private Vector3 Point(float x, float y) => currentGrid!.CoordinateToWorldPosition(new Vector2(x, y));

    protected override void Update()
    {
        if (indexPosition < lPath.Count)
        {
            Walk();
            return;
        }
        var enter = GetComponent<TumkoEnter>();
        if (endLock || (enter is not null && enter.isExiting)) return;
        endLock = true;
        if (isLevelFinish)
        {
            if (enter is not null) StartCoroutine(enter.PauseInGameSoundLong());
            victoire?.Play();
            GameMode.instance?.ChangeState(GameMode.States.FinishAnimation);
        }
        else
        {
            if (enter is not null) StartCoroutine(enter.PauseInGameSoundShort());
            defaite?.Play();
            StartCoroutine(PreparreChangement());
        }
    }

    private void Walk()
    {
        float dt = Time.DeltaTime;
        if (actions[indexPosition] == "Slide")
        {
            if (speed < SlideSpeedLimit) speed += SlideAcceleration * dt;
        }
        else speed = walkSpeed;

        var target = lPath[indexPosition];
        var pos = Transform.Position;
        var to = target - pos;
        to.Z = 0;
        if (to.LengthSquared() > 0) pos += Vector3.Normalize(to) * dt * speed;
        Transform.Position = pos;

        var left = target - pos;
        left.Z = 0;
        if (!(left.Length() < ReachDistance || pos.X > target.X)) return;

        indexPosition++;
        if (indexPosition >= actions.Count) return;
        string action = actions[indexPosition];
        if (action == "Walk_Up")
        {
            anim?.Play("Climb");
            if (audioTumko is not null)
            {
                audioTumko.Clip = climb;
                audioTumko.Pitch = GameRandom.Range(0.7f, 1.5f);
                audioTumko.Play();
            }
            Transform.LocalEulerAngles = new Vector3(0, 0, stepAngleOrientation);
            return;
        }
        if (actions[indexPosition - 1] == "Walk_Up") Transform.LocalEulerAngles = Vector3.Zero;
        PlayAction(action);
    }

    private void PlayAction(string action)
    {
        if (audioTumko is not null)
        {
            switch (action)
            {
                case "Balance":
                    audioTumko.Clip = peur;
                    audioTumko.Play();
                    break;
                case "Walk":
                    audioTumko.Clip = marcher;
                    audioTumko.Pitch = GameRandom.Range(0.7f, 1.5f);
                    audioTumko.Play();
                    break;
                case "Fail":
                    audioTumko.Clip = triste;
                    audioTumko.Play();
                    break;
                case "Slide":
                    if (!isSliding)
                    {
                        audioTumko.Clip = sliding;
                        audioTumko.Play();
                    }
                    break;
            }
        }
        // Two slides in a row are one long slide: its sound is started once.
        if (action == "Slide")
            isSliding = indexPosition + 1 < actions.Count && actions[indexPosition + 1] == "Slide";
        anim?.Play(action);
    }

    /// <summary>The failure sequence: the character shows its fright or sadness, the screen dims, it is back on its start cell.</summary>
    // The failure sequence's waits hold nothing but their lengths: made once for every failed walk.
    private static readonly WaitForSeconds FrightWait = new(2f), FadeWait = new(0.5f), BackWait = new(0.48f);

    /// <summary>
    /// Ends what a walk left running as the level is left: the failure sequence and the music's pauses, which
    /// run here. The veil stays until the level goes under the curtain.
    /// </summary>
    public void CutShort() => StopAllCoroutines();

    public IEnumerator PreparreChangement()
    {
        yield return FrightWait;
        if (Fade != null)
        {
            Fade.SetActive(true);
            var fadeAnim = Fade.GetComponent<Animator>();
            if (fadeAnim?.Controller?.DefaultState is { } first) fadeAnim.Play(first.Name, 0, 0f);
        }
        yield return FadeWait;
        GetComponent<TumkoEnter>()?.LevelLoad(false);
        yield return BackWait;
        Fade?.SetActive(false);
        GameMode.instance?.ChangeState(GameMode.States.Preparation);
    }
}
