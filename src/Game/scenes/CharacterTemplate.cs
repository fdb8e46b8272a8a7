using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Scenes;

/// <summary>The character's objects that other parts of the scene are wired to.</summary>
public sealed class CharacterHandle
{
    public required GameObject Root { get; init; }
    public required GameObject Rig { get; init; }
    public required Animator Animator { get; init; }
    public required ResolvePath Path { get; init; }
    public required TumkoEnter Enter { get; init; }
    public required TumkoSuccess Success { get; init; }
    public required TumkoAnims Anims { get; init; }
    public required AudioSource Voice { get; init; }
    public required AudioSource Music { get; init; }
    public required GameObject Hand { get; init; }
    public required GameObject Fade { get; init; }
}

/// <summary>
/// The walking bear, built from its cut-out parts and <c>Character/rig.xml</c>: one scene object
/// "Tumko" standing on its feet, carrying the path, entry, victory and idle components with their
/// sounds and the level music, and as its first child the rig with the animation controller that plays
/// the rig's poses as clips.
/// </summary>
/// <remarks>
/// Scene values:
/// <list type="bullet">
/// <item>Height 1.2 cells: the art is 472 pixels tall at 256 pixels a cell (1.84 cells); at that size the
/// bear's head would cover most of the cell above it and hide the stair it is about to climb.</item>
/// <item>Walking speed 1.2 cells a second: a full row in under seven seconds, slow enough for a child to follow
/// every step. The slide keeps that speed, since the walking speed is already above the slide's limit of 4.</item>
/// <item>Tilt while climbing 20 degrees: leaning into the slope without toppling over.</item>
/// <item>Drawn on the "Default" layer from order 100: over the pieces lying on the grid and the floor's
/// decorations (order 5), under a piece held by the finger ("Ground").</item>
/// <item>Failure dim: a dark veil to 55 % in 0.45 s, back to nothing by 0.95 s, within the 0.98 s the
/// failure sequence shows it.</item>
/// <item>The goal held in the victory pose is shown at 0.45 of its size, upright, resting 64 art pixels past the
/// front hand's grip: held up beside the head, never over the face.</item>
/// </list>
/// </remarks>
public static class CharacterTemplate
{
    public const float HeightCells = 1.2f;
    public const float WalkSpeedCells = 1.2f;
    public const float StepAngle = 20f;
    public const int BaseOrder = 100;
    public const string Layer = SortingLayers.Default;
    public const float HeldGoalScale = 0.45f;

    /// <summary>Pixels of the art past the hand's grip, along the arm, where the held goal's centre rests.</summary>
    public const float HeldGoalReach = 64f;

    /// <summary>Pixels of one cell in the character's art.</summary>
    private const float CellPixels = 256f;

    /// <summary>Every state the walk, the entry, the victory and the idle life play.</summary>
    public static readonly string[] StateNames =
        { "Walk", "Walk_Up", "Climb", "Slide", "Balance", "Fail", "Static_1", "Static_2", "Static_3", "Static_4", "Victory" };

    /// <summary>
    /// The shipped rig (read once); null when it is missing or cannot be built, said once on one line: the
    /// bear then walks the level unseen instead of the level failing to open.
    /// </summary>
    public static CharacterRig? Rig() => Core.GameRun.Current.Cached("character-rig", ReadRig);

    private static CharacterRig? ReadRig()
    {
        var text = Resources.LoadText("Character/rig");
        string? error = text is null ? "it is missing" : null;
        var parsed = text is null ? null : CharacterRig.Parse(text, out error);
        if (parsed is not null && Check(parsed) is string wrong) (parsed, error) = (null, wrong);
        if (parsed is null)
            Log.Error("The character's rig 'Character/rig.xml' cannot be used (" + error + "): the bear is not drawn");
        return parsed;
    }

    /// <summary>
    /// What would keep a well-formed rig from being built, or null: every bone's part and the point it hangs
    /// by, bones that hang on each other in a ring, a hand that can hold the goal, a height.
    /// </summary>
    internal static string? Check(CharacterRig data)
    {
        if (!(data.HeightPixels > 0)) return "its height is not a positive number";
        foreach (var b in data.Bones)
        {
            if (!data.Parts.ContainsKey(RestPart(b))) return "bone " + b.Name + " shows no part of the rig";
            if (b.AtBone is null) continue;
            var parentBone = data.Bones.First(x => x.Name == b.AtBone);
            if (!data.Parts.TryGetValue(RestPart(parentBone), out var parentPart) || !parentPart.Points.ContainsKey(b.AtPoint!))
                return "bone " + b.Name + " hangs on a point its bone does not have";
            // Up the chain of bones: a ring never reaches one that hangs on nothing.
            var seen = new HashSet<string>(StringComparer.Ordinal) { b.Name };
            for (var up = parentBone; up.AtBone is not null; up = data.Bones.First(x => x.Name == up.AtBone))
                if (!seen.Add(up.Name)) return "bone " + b.Name + " hangs on a ring of bones";
        }
        if (!data.Bones.Any(x => x.Part.Contains("HandHold", StringComparison.Ordinal))
            || !data.Parts.TryGetValue("HandHold", out var hand) || !hand.Points.ContainsKey("hold"))
            return "no hand holds the goal";
        if (data.States.Count == 0) return "it has no pose";
        return null;
    }

    /// <summary>
    /// Builds the character for a grid of <paramref name="cellSize"/> world units a cell, under
    /// <paramref name="parent"/>, switched on. Its path walks <paramref name="grid"/>.
    /// </summary>
    public static CharacterHandle Build(GridManager grid, float cellSize, Transform? parent = null)
    {
        var data = Rig();
        var root = new GameObject("Tumko", parent);

        var rigObject = new GameObject("Rig", root.Transform);
        var animator = rigObject.AddComponent<Animator>();
        GameObject hold;
        if (data is not null)
        {
            rigObject.Transform.LocalScale = Vector3.One * (HeightCells * cellSize * CellPixels / data.HeightPixels);
            var sprites = LoadSprites(data);
            (var paths, hold) = BuildBones(data, rigObject, sprites);
            animator.Controller = BuildController(data, paths, sprites);
        }
        else
        {
            // Without its rig the bear has nothing to draw; its hand still takes the goal at the end.
            hold = new GameObject("Hold", rigObject.Transform);
            hold.AddComponent<SpriteRenderer>().SortingLayerName = Layer;
            animator.Controller = Poseless();
        }

        var collider = root.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(0.6f * cellSize, HeightCells * cellSize);
        collider.Offset = new Vector2(0, HeightCells * cellSize / 2);
        collider.IsTrigger = true;
        // Never in the way of a finger reaching for a piece or the goal.
        root.Layer = Physics2D.IgnoreRaycastLayer;

        var voice = root.AddComponent<AudioSource>();
        var victory = root.AddComponent<AudioSource>();
        victory.Clip = PieceArt.Sound("Victory");
        var defeat = root.AddComponent<AudioSource>();
        defeat.Clip = PieceArt.Sound("Defeat");
        var music = root.AddComponent<AudioSource>();
        music.Clip = Resources.Load<AudioClip>("Music/LevelLoop") ?? AudioClip.Create("LevelLoop", 8f);
        music.Loop = true;
        music.IsMusic = true;

        var fade = BuildFade(grid, parent);

        var path = root.AddComponent<ResolvePath>();
        path.currentGrid = grid;
        path.walkSpeed = WalkSpeedCells * cellSize;
        path.stepAngleOrientation = StepAngle;
        path.Fade = fade;
        path.victoire = victory;
        path.defaite = defeat;
        path.sliding = PieceArt.Sound("Slide");
        path.peur = PieceArt.Sound("Fright");
        path.climb = PieceArt.Sound("Climb");
        path.marcher = PieceArt.Sound("Step_1");
        path.triste = PieceArt.Sound("Sadness");
        path.objectifSound = PieceArt.Sound("GoalTouched");
        path.audioTumko = voice;

        var enter = root.AddComponent<TumkoEnter>();
        enter.inGameSound = music;


        var success = root.AddComponent<TumkoSuccess>();
        success.hand = hold;
        success.heldScale = HeldGoalScale;

        var anims = root.AddComponent<TumkoAnims>();
        anims.coucou = PieceArt.Sound("Voice_1");
        anims.brasCroises = PieceArt.Sound("Voice_2");
        anims.montreDoigt = PieceArt.Sound("Voice_3");
        anims.audioTumko = voice;

        return new CharacterHandle
        {
            Root = root, Rig = rigObject, Animator = animator, Path = path, Enter = enter, Success = success, Anims = anims,
            Voice = voice, Music = music, Hand = hold, Fade = fade,
        };
    }

    private static Dictionary<string, Sprite> LoadSprites(CharacterRig data)
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var part in data.Parts.Values)
        {
            var tex = Resources.Load<Texture2D>(part.Image);
            if (tex is null)
            {
                Log.Error("Character part " + part.Image + " is missing");
                continue;
            }
            // Pixels of the rig are counted from the top; the sprite's pivot from the bottom.
            var pivot = new Vector2(part.Pivot.X / tex.Width, (tex.Height - part.Pivot.Y) / tex.Height);
            sprites[part.Name] = Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), pivot, CellPixels);
        }
        return sprites;
    }

    /// <summary>The part a bone shows when the rig is at rest ("Eye_*" open, "Hand|HandHold" the empty hand).</summary>
    private static string RestPart(CharacterRig.Bone b) => b.Part switch
    {
        "Eye_*" => "Eye_Open",
        "Mouth_*" => "Mouth_Smile",
        var p when p.Contains('|', StringComparison.Ordinal) => p[..p.IndexOf('|', StringComparison.Ordinal)],
        var p => p,
    };

    private static (Dictionary<string, string> Paths, GameObject Hold) BuildBones(CharacterRig data, GameObject rigObject, Dictionary<string, Sprite> sprites)
    {
        var objects = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var paths = new Dictionary<string, string>(StringComparer.Ordinal);
        // Parents first, whatever the drawing order of the file.
        var pending = data.Bones.ToList();
        while (pending.Count > 0)
        {
            var b = pending.First(x => x.AtBone is null || objects.ContainsKey(x.AtBone));
            pending.Remove(b);
            var parent = b.AtBone is null ? rigObject.Transform : objects[b.AtBone].Transform;
            var go = new GameObject(b.Name, parent);
            if (b.AtBone is not null)
            {
                var parentBone = data.Bones.First(x => x.Name == b.AtBone);
                var parentPart = data.Parts[RestPart(parentBone)];
                var at = parentPart.Points[b.AtPoint!];
                go.Transform.LocalPosition = Local(at, parentPart);
            }
            else go.Transform.LocalPosition = new Vector3(0, data.FeetBelowRoot / CellPixels, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprites.GetValueOrDefault(RestPart(b));
            r.SortingLayerName = Layer;
            r.SortingOrder = BaseOrder + 2 * data.Bones.ToList().IndexOf(b);
            objects[b.Name] = go;
            paths[b.Name] = b.AtBone is null ? b.Name : paths[b.AtBone] + "/" + b.Name;
        }

        // The goal rests on the holding hand, a little past its grip along the raised arm so that it is held
        // up above the head instead of in front of the face, and is drawn just behind the fingers.
        var handBone = data.Bones.First(x => x.Part.Contains("HandHold", StringComparison.Ordinal));
        var holdPart = data.Parts["HandHold"];
        var hold = new GameObject("Hold", objects[handBone.Name].Transform);
        hold.Transform.LocalPosition = Local(holdPart.Points["hold"] + new Vector2(0, HeldGoalReach), holdPart);
        var holdRenderer = hold.AddComponent<SpriteRenderer>();
        holdRenderer.SortingLayerName = Layer;
        holdRenderer.SortingOrder = objects[handBone.Name].GetComponent<SpriteRenderer>()!.SortingOrder - 1;
        paths["Hold"] = paths[handBone.Name] + "/Hold";
        return (paths, hold);
    }

    private static Vector3 Local(Vector2 pixel, CharacterRig.Part part) =>
        new((pixel.X - part.Pivot.X) / CellPixels, -(pixel.Y - part.Pivot.Y) / CellPixels, 0);

    private static AnimatorController BuildController(CharacterRig data, Dictionary<string, string> paths, Dictionary<string, Sprite> sprites)
    {
        var controller = new AnimatorController("Tumko");
        var clips = data.States.ToDictionary(s => s.Name, s => BuildClip(data, s, paths, sprites), StringComparer.Ordinal);
        foreach (var name in StateNames)
        {
            // Climbing a stair is one pose, whichever of the two names asks for it.
            string source = name == "Walk_Up" ? "Climb" : name;
            if (!clips.TryGetValue(source, out var clip))
            {
                Log.Error("Character/rig.xml has no state " + source);
                continue;
            }
            controller.AddState(name, clip);
        }
        controller.DefaultState = controller.GetState("Static_1");
        return controller;
    }

    // Every state the walk asks for, each showing nothing.
    private static AnimatorController Poseless()
    {
        var controller = new AnimatorController("Tumko");
        foreach (var name in StateNames) controller.AddState(name, new AnimationClip(name, 1f) { Loop = true });
        controller.DefaultState = controller.GetState("Static_1");
        return controller;
    }

    private static AnimationClip BuildClip(CharacterRig data, CharacterRig.State state, Dictionary<string, string> paths, Dictionary<string, Sprite> sprites)
    {
        var keys = state.Keys.ToList();
        float length = keys[^1].Time;
        if (state.Loop)
        {
            // A looping pose comes back to its first key after one more step of its own rhythm.
            float step = keys.Count > 1 ? keys[1].Time - keys[0].Time : 1f;
            length = keys[^1].Time + step;
            keys.Add(keys[0] with { Time = length });
        }
        var clip = new AnimationClip(state.Name, length) { Loop = state.Loop };
        foreach (var bone in data.Bones)
        {
            string path = paths[bone.Name];
            if (bone.AtBone is null)
                clip.Position(path, keys.Select(k => (k.Time, new Vector3(0, (data.FeetBelowRoot + k.Lift) / CellPixels, 0))).ToArray());
            if (bone.Channel is not null)
                clip.Rotation(path, keys.Select(k => (k.Time, new Vector3(0, 0, (bone.Negate ? -1 : 1) * k.Angles[bone.Channel]))).ToArray());
            if (bone.Part == "Eye_*")
                clip.Sprite(path, keys.Select(k => (k.Time, sprites.GetValueOrDefault("Eye_" + k.Eyes))).ToArray());
            else if (bone.Part == "Mouth_*")
                clip.Sprite(path, keys.Select(k => (k.Time, sprites.GetValueOrDefault("Mouth_" + k.Mouth))).ToArray());
            else if (bone.Part.Contains('|', StringComparison.Ordinal))
                clip.Sprite(path, keys.Select(k => (k.Time, sprites.GetValueOrDefault(k.Hold ? "HandHold" : "Hand"))).ToArray());
        }
        // The held goal stays upright however the arm swings: the grip turns back by the arm's and body's angles.
        clip.Rotation(paths["Hold"], keys.Select(k => (k.Time, new Vector3(0, 0, -(k.Angles["body"] + k.Angles["armFront"])))).ToArray());
        return clip;
    }

    /// <summary>The dark veil of the failure sequence: switched on by the walk, it dims and clears the screen by itself.</summary>
    private static GameObject BuildFade(GridManager grid, Transform? parent)
    {
        var fade = new GameObject("Fade", parent);
        fade.Transform.Position = grid.Transform.Position + new Vector3(0, 0, -5);
        fade.Transform.LocalScale = new Vector3(2000, 2000, 1);
        var r = fade.AddComponent<SpriteRenderer>();
        r.Sprite = PieceArt.Plain(Color.White);
        r.Color = new Color(0.05f, 0.05f, 0.12f, 0f);
        r.SortingLayerName = SortingLayers.UI;
        r.SortingOrder = 50;
        var controller = new AnimatorController("Fade");
        var veil = new Color(0.05f, 0.05f, 0.12f, 0.55f);
        var clear = veil with { a = 0f };
        controller.AddState("Fade", new AnimationClip("Fade", 0.95f).Color("", (0f, clear), (0.45f, veil), (0.55f, veil), (0.95f, clear)));
        fade.AddComponent<Animator>().Controller = controller;
        fade.SetActive(false);
        return fade;
    }
}
