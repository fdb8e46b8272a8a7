using System.Globalization;
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Lines;
using Blockwalk.Game.Solver;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Scenes;

/// <summary>The editor's objects that tests press and the workshop wires to.</summary>
public sealed class WorkshopEditorParts
{
    public required GameObject Screen { get; init; }
    public required WorkshopEditor Editor { get; init; }
    public required UIButton Back { get; init; }
    public required UIButton Try { get; init; }
    public required UIButton Save { get; init; }
    public required IReadOnlyList<UIButton> Looks { get; init; }
    public required UIImage Badge { get; init; }
}

/// <summary>
/// The workshop's editor: the 8 × 5 grid over a world's backdrop, the strip under it, and on the right the
/// palette: ground, the two stairs, the start, the goal and the strip's pieces. A thing is put by dragging it
/// onto a cell (a piece onto the grid or the strip goes to the strip) or by tapping it, then a cell; a thing
/// dragged off the grid, or a piece off the strip, is taken away; a tap on a cell holding what is chosen takes
/// it away too, and a second tap on a chosen piece turns it. The pick-up and drop sounds are the pieces' own.
/// </summary>
/// <remarks>
/// Laid out on an 800 × 450 canvas: back, try and save down the left side, the four worlds' looks above the
/// grid, the grid's cells 50 units, the palette in three columns of 58.
/// </remarks>
public sealed class WorkshopEditor : Component, IUIPointerTarget
{
    public const float CellSize = 50f;
    public static readonly Vector2 GridCentre = new(-50, 20);
    public static readonly Vector2 StripCentre = new(-50, -150);
    public static readonly Vector2 StripSize = new(440, 54);
    public const float PaletteSlot = 58f;
    public static readonly Vector2 PaletteTopLeft = new(206, 150);
    public static readonly Vector2 BadgeCentre = new(222, -160);

    [NonCloned] public WorldManager? worlds;
    [NonCloned] public UIImage? backdrop;
    [NonCloned] public UIRect? grid;
    [NonCloned] public UIRect? strip;
    [NonCloned] public UIImage? ghost;
    [NonCloned] public GameObject? workshopScreen;
    [NonCloned] public UIButton? tryButton;
    [NonCloned] public UIButton? saveButton;
    [NonCloned] public AudioSource? sound;
    public AudioClip? pickUp;
    public AudioClip? drop;
    public AudioClip? refusal;

    private readonly UIImage[,] cellImages = new UIImage[EditedLevel.Columns, EditedLevel.Lines];
    private readonly List<(EditorItem Item, UIRect Rect, UIImage Image)> palette = new();
    private readonly List<UIImage> stripImages = new();
    private int look;
    private string profile = "";
    private string? levelName;
    private LevelManager? playing;

    // The finger's hold: what it took and from where (a palette index, a cell or a strip index), and whether it moved.
    private EditorItem? held;
    private int heldPalette = -1, heldStrip = -1;
    private (int X, int Y)? heldCell;
    private Vector2 downAt;
    private bool moved;

    /// <summary>The level being made.</summary>
    public EditedLevel Level { get; private set; } = EditedLevel.New(null);

    /// <summary>The thing chosen by a tap on the palette, which a tap on a cell puts.</summary>
    public EditorItem? Selected { get; private set; }

    /// <summary>Runs after every change of the level.</summary>
    public event Action? Changed;

    /// <summary>The palette's things in order, with their places (for tests and the developers' lines).</summary>
    public IReadOnlyList<(EditorItem Item, UIRect Rect, UIImage Image)> Palette => palette;

    public bool AcceptsPointer => true;

    /// <summary>Opens the editor on a level of the profile (null: a new one), in place of the workshop.</summary>
    public void Open(string profileName, PlayerLevel? level)
    {
        profile = profileName;
        levelName = level?.Name;
        var worldNames = worlds?.worldInfos.Select(w => w.worldName).ToList() ?? new List<string>();
        int shown = Math.Clamp(Swipe.currentWorld, 0, Math.Max(0, worldNames.Count - 1));
        Level = level?.Level is { } data ? EditedLevel.From(data) : EditedLevel.New(worldNames.Count > 0 ? worldNames[shown] : null);
        int named = Level.World is null ? -1 : worldNames.IndexOf(Level.World);
        look = named >= 0 ? named : shown;
        Selected = null;
        placesSaid = false;
        saveWanted = false;
        workshopScreen?.SetActive(false);
        screenRoot?.SetActive(true);
        ShowLook();
        Redraw();
        AskBadge();
    }

    /// <summary>Gives the level the look of world <paramref name="index"/>.</summary>
    public void SetLook(int index)
    {
        if (worlds is null || index < 0 || index >= worlds.worldInfos.Length) return;
        look = index;
        Level.World = worlds.worldInfos[index].worldName;
        ShowLook();
        Redraw();
        AskBadge();
        Changed?.Invoke();
    }

    /// <summary>Back to the workshop; what was not saved is left.</summary>
    public void Close()
    {
        if (playing is not null) return;
        saveWanted = false;
        worker?.Forget();
        screenRoot?.SetActive(false);
        if (workshopScreen?.GetComponent<WorkshopScreen>() is { } workshop) workshop.Open();
    }

    /// <summary>
    /// Saves the level under its name (a new level under the first free one) and goes back to the workshop. It
    /// is saved as finished only when the badge shows the green tick for the level as it stands; any other level
    /// is kept too, unfinished. While the badge is still judging the last change, the save waits for its answer.
    /// </summary>
    public void SaveAndClose()
    {
        if (playing is not null || !Level.Complete) return;
        if (BadgePending)
        {
            saveWanted = true;
            return;
        }
        var name = levelName ?? PlayerLevels.FreeName(profile);
        var data = Level.ToLevelData();
        data.finished = Badge?.Verdict == BadgeVerdict.Winnable;
        if (name is null || !PlayerLevels.Save(profile, name, data))
        {
            Play(refusal);
            return;
        }
        levelName = name;
        Log.Info("Workshop: level '" + name + "' of profile '" + profile + "' saved " + (data.finished ? "finished" : "unfinished"));
        Close();
    }

    // ---- the badge ----

    private BadgeWorker? worker;
    private int badgeAsked, badgeFrames;
    private bool saveWanted;
    private string[]? lookLevels;

    /// <summary>The badge's answer for the level as it stands, or null while it is being judged (or cannot be).</summary>
    public BadgeAnswer? Badge { get; private set; }

    /// <summary>The badge is judging the newest change.</summary>
    public bool BadgePending => worker?.Busy == true;

    /// <summary>Told each answer the badge shows.</summary>
    public event Action<BadgeAnswer>? BadgeShown;

    // Every change asks again; the worker drops the older question. A level with no start or goal cannot be won.
    private void AskBadge()
    {
        Badge = null;
        if (!Level.Complete)
        {
            worker?.Forget();
            Badge = new BadgeAnswer(BadgeVerdict.NotYet, 0, null, true);
            ShowBadge();
            return;
        }
        worker ??= new BadgeWorker();
        badgeAsked = worker.Ask(Level.ToLevelData(), LookLevel());
        badgeFrames = 0;
        ShowBadge();
    }

    // The replay takes its goal and art from a level's name: the look's first level, whose goal "Try it" shows.
    private string LookLevel()
    {
        if (lookLevels is null)
        {
            var manifest = WorldsManifest.Load();
            lookLevels = worlds?.worldInfos.Select(w => manifest.Find(w.worldName) is { Levels.Count: > 0 } m ? m.Levels[0].Name : "").ToArray() ?? Array.Empty<string>();
        }
        return look < lookLevels.Length ? lookLevels[look] : "";
    }

    protected override void Update()
    {
        if (worker is null || !worker.Busy) return;
        badgeFrames++;
        if (!worker.TryTake(out var answer, out int id) || id != badgeAsked) return;
        if (answer.Fault is not null) Log.Error("Workshop editor: the badge could not judge the level: " + answer.Fault);
        Badge = answer;
        Log.Debug(BadgeLine.Format(answer, badgeFrames));
        ShowBadge();
        BadgeShown?.Invoke(answer);
        if (saveWanted)
        {
            saveWanted = false;
            SaveAndClose();
        }
    }

    protected override void OnDestroy()
    {
        worker?.Dispose();
        worker = null;
    }

    private void ShowBadge()
    {
        if (badge is null) return;
        var answer = Badge;
        // While the newest change is judged the last answer's place stays, faded, so the badge never blinks.
        if (answer is not null)
        {
            badge.Sprite = Resources.Load<Sprite>(answer.Verdict switch
            {
                BadgeVerdict.Winnable => "UI/Badge_Winnable",
                BadgeVerdict.WonWithNoPiece => "UI/Badge_WonWithNoPiece",
                _ => "UI/Badge_NotYet",
            });
        }
        badge.Color = answer is null ? new Color(1, 1, 1, 0.45f) : Color.White;
        int count = answer?.Verdict == BadgeVerdict.Winnable ? answer.Pieces : 0;
        for (int i = 0; i < badgePieces.Count; i++)
            badgePieces[i].GameObject.SetActive(answer is null ? badgePieces[i].GameObject.ActiveSelf : i < count);
    }

    [NonCloned] public UIImage? badge;
    private readonly List<UIImage> badgePieces = new();

    /// <summary>The little blocks beside the tick, one a piece the fewest arrangement needs (for tests).</summary>
    public int BadgePiecesShown => badgePieces.Count(p => p.GameObject.ActiveSelf);

    /// <summary>Plays the level as it stands through its look's level manager; leaving it comes back here.</summary>
    public void TryLevel()
    {
        if (playing is not null || !Level.Complete || worlds is null || look >= worlds.instantiateWorld.Count) return;
        var data = Level.ToLevelData();
        var problems = LevelChecker.CheckText(data.ToXml(), "edited").Problems;
        if (problems.Count > 0)
        {
            Log.Info("Workshop: the level cannot be tried yet: " + string.Join("; ", problems.Select(p => p.Code)));
            Play(refusal);
            return;
        }
        foreach (var w in worlds.instantiateWorld) w.GetComponent<LevelManager>()?.DestroyObjects();
        var manager = worlds.instantiateWorld[look].GetComponent<LevelManager>();
        if (manager is null) return;
        var info = worlds.worldInfos[look];
        manager.level = data;
        manager.levelPath = "Workshop/" + (levelName ?? "new");
        manager.idCurrentWorld = look;
        manager.idCurrentLvl = 0;
        manager.ObjectToReachSprite = info.levelsInfos.Length > 0 ? info.levelsInfos[0].objectToReach : null;
        playing = manager;
        manager.MenuGivenBack += GivenBack;
        manager.LevelFailed += Failed;
        Log.Info("Workshop: trying the level in world " + info.worldName);
        manager.LaunchNewLevel(true);
    }

    /// <summary>The level is being tried.</summary>
    public bool Trying => playing is not null;

    private void GivenBack()
    {
        if (playing is null) return;
        playing.MenuGivenBack -= GivenBack;
        playing.LevelFailed -= Failed;
        // The world menu's screen stays off while the workshop is open: the buttons the way back switches on
        // there show only once the child leaves the workshop.
        playing = null;
    }

    private void Failed(string path)
    {
        if (playing is not null) playing.level = null;
        GivenBack();
    }

    // ---- touches ----

    public void PointerDown(Vector2 screen)
    {
        held = null;
        heldPalette = heldStrip = -1;
        heldCell = null;
        moved = false;
        downAt = screen;
        if (playing is not null) return;
        for (int i = 0; i < palette.Count; i++)
            if (palette[i].Rect.ScreenRect.Contains(screen))
            {
                held = palette[i].Item;
                heldPalette = i;
                break;
            }
        if (held is null && CellAt(screen) is var (x, y) && Level.At(x, y) is { } there)
        {
            held = there;
            heldCell = (x, y);
        }
        if (held is null && StripIndexAt(screen) is int s)
        {
            held = Level.Pieces[s];
            heldStrip = s;
        }
        if (held is null) return;
        Play(pickUp);
        Log.Debug(EditorLine.Holding(held));
    }

    public void PointerDrag(Vector2 screen)
    {
        if (held is null) return;
        float slop = 12f * (grid?.Canvas?.ScaleFactor ?? 1f);
        if (!moved && Vector2.Distance(screen, downAt) < slop) return;
        moved = true;
        ShowGhost(held, screen);
    }

    public void PointerUp(Vector2 screen, bool over)
    {
        HideGhost();
        if (playing is not null) return;
        var item = held;
        held = null;
        if (!moved) Tap(screen);
        else if (item is not null) DropAt(item, screen);
        heldPalette = heldStrip = -1;
        heldCell = null;
    }

    private void Tap(Vector2 screen)
    {
        if (heldPalette >= 0)
        {
            var item = palette[heldPalette].Item;
            if (item.Kind == EditorKind.Piece && Selected == item)
            {
                // A second tap on the chosen piece turns it through the ways the checker takes it.
                var turns = EditedLevel.Orientations(item.Template!);
                int next = (turns.ToList().IndexOf(item.Orientation) + 1) % turns.Count;
                var turned = item with { Orientation = turns[next] };
                palette[heldPalette] = (turned, palette[heldPalette].Rect, palette[heldPalette].Image);
                palette[heldPalette].Image.Sprite = ItemSprite(turned);
                item = turned;
            }
            Selected = item;
            Log.Debug(EditorLine.Chose(item));
            Redraw();
            return;
        }
        if (heldStrip >= 0)
        {
            Change(Level.RemovePiece(heldStrip), EditorLine.TookFromStrip(heldStrip), removed: true);
            return;
        }
        if (CellAt(screen) is var (x, y))
        {
            if (Selected is null) return;
            if (Selected.Kind == EditorKind.Piece) { Change(Level.AddPiece(Selected), EditorLine.PutInStrip(Selected)); return; }
            var there = Level.At(x, y);
            if (there is not null && there.Kind == Selected.Kind) Change(Level.Clear(x, y), EditorLine.TookAway(there, x, y), removed: true);
            else Change(Level.Put(Selected, x, y), EditorLine.PutAt(Selected, x, y));
        }
    }

    private void DropAt(EditorItem item, Vector2 screen)
    {
        var cell = CellAt(screen);
        bool onStrip = strip is not null && strip.ScreenRect.Contains(screen);
        if (heldStrip >= 0)
        {
            if (!onStrip) Change(Level.RemovePiece(heldStrip), EditorLine.TookFromStrip(heldStrip), removed: true);
            return;
        }
        if (heldCell is var (fx, fy))
        {
            if (cell is var (tx, ty))
            {
                if ((tx, ty) == (fx, fy)) return;
                // Moved: taken from its cell and put on the other, or back where it was when the other refuses it.
                Level.Clear(fx, fy);
                if (Level.Put(item, tx, ty)) Change(true, EditorLine.Moved(item, (fx, fy), (tx, ty)));
                else
                {
                    Level.Put(item, fx, fy);
                    Change(false, "");
                }
            }
            else Change(Level.Clear(fx, fy), EditorLine.TookAway(item, fx, fy), removed: true);
            return;
        }
        if (item.Kind == EditorKind.Piece)
        {
            if (cell is not null || onStrip) Change(Level.AddPiece(item), EditorLine.PutInStrip(item));
            return;
        }
        if (cell is var (x, y)) Change(Level.Put(item, x, y), EditorLine.PutAt(item, x, y));
    }

    private void Change(bool done, string line, bool removed = false)
    {
        if (!done)
        {
            Play(refusal);
            return;
        }
        Play(removed ? pickUp : drop);
        Log.Debug(line);
        Redraw();
        AskBadge();
        Changed?.Invoke();
    }

    private void Play(AudioClip? clip)
    {
        if (clip is null || sound is null) return;
        sound.Clip = clip;
        sound.Play();
    }

    /// <summary>The grid cell under a screen point, or null.</summary>
    public (int X, int Y)? CellAt(Vector2 screen)
    {
        if (grid is null) return null;
        var r = grid.ScreenRect;
        if (!r.Contains(screen)) return null;
        int x = (int)((screen.X - r.x) / r.width * EditedLevel.Columns);
        int y = (int)((r.y + r.height - screen.Y) / r.height * EditedLevel.Lines);
        return EditedLevel.InGrid(x, y) ? (x, y) : null;
    }

    /// <summary>The screen point at the centre of a grid cell.</summary>
    public Vector2 CellCentre(int x, int y)
    {
        var r = grid!.ScreenRect;
        return new Vector2(r.x + (x + 0.5f) * r.width / EditedLevel.Columns, r.y + r.height - (y + 0.5f) * r.height / EditedLevel.Lines);
    }

    private int? StripIndexAt(Vector2 screen)
    {
        for (int i = 0; i < stripImages.Count && i < Level.Pieces.Count; i++)
            if (stripImages[i].GameObject.ActiveSelf && stripImages[i].UIRect.ScreenRect.Contains(screen)) return i;
        return null;
    }

    /// <summary>The strip's shown pieces, in order (for tests).</summary>
    public IReadOnlyList<UIImage> StripImages => stripImages;

    // ---- drawing ----

    private WorldManager.WorldInfos? Look => worlds is { worldInfos.Length: > 0 } w ? w.worldInfos[Math.Clamp(look, 0, w.worldInfos.Length - 1)] : null;

    private readonly List<UIImage> lookFrames = new();

    private void ShowLook()
    {
        if (backdrop is not null) backdrop.Sprite = Look?.menuBackdrop;
        // The look the level has glows golden, as a chosen thing of the palette does.
        for (int i = 0; i < lookFrames.Count; i++) lookFrames[i].Color = i == look ? new Color(1f, 0.8f, 0.3f, 1) : Color.White;
        for (int i = 0; i < palette.Count; i++) palette[i].Image.Sprite = ItemSprite(palette[i].Item);
    }

    private void Redraw()
    {
        for (int x = 0; x < EditedLevel.Columns; x++)
            for (int y = 0; y < EditedLevel.Lines; y++)
            {
                var image = cellImages[x, y];
                if (image is null) continue;
                var item = Level.At(x, y);
                image.Sprite = item is null ? null : ItemSprite(item);
                image.Color = item is null ? new Color(1, 1, 1, 0.22f) : Color.White;
            }
        for (int i = 0; i < stripImages.Count; i++)
        {
            bool has = i < Level.Pieces.Count;
            stripImages[i].GameObject.SetActive(has);
            if (has) stripImages[i].Sprite = ItemSprite(Level.Pieces[i]);
        }
        // The chosen thing's frame glows golden, so a child sees what a tap on a cell will put.
        for (int i = 0; i < palette.Count; i++)
            if (palette[i].Rect.GetComponent<UIImage>() is { } frame)
                frame.Tint = Selected == palette[i].Item ? new Color(1f, 0.8f, 0.3f, 1) : Color.White;
        if (tryButton is not null) tryButton.Interactable = Level.Complete;
        if (saveButton is not null) saveButton.Interactable = Level.Complete;
    }

    private void ShowGhost(EditorItem item, Vector2 screen)
    {
        if (ghost is null) return;
        ghost.GameObject.SetActive(true);
        ghost.Sprite = ItemSprite(item);
        float scale = ghost.UIRect.Canvas?.ScaleFactor ?? 1f;
        ghost.UIRect.AnchoredPosition = screen / scale;
    }

    private void HideGhost() => ghost?.GameObject.SetActive(false);

    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    /// <summary>The picture of a thing in the look's colours: ground and stairs in the world's ground colour, the pieces in their yellow.</summary>
    public Sprite? ItemSprite(EditorItem item)
    {
        var info = Look;
        var ground = info?.floorColor is { a: > 0 } f ? f : PieceArt.GroundFill;
        string key = item.Kind + "/" + item.Template + "/" + item.Orientation.ToString(CultureInfo.InvariantCulture) + "/" + look.ToString(CultureInfo.InvariantCulture);
        if (sprites.TryGetValue(key, out var s)) return s;
        Sprite? made = item.Kind switch
        {
            EditorKind.Ground => PieceArt.Block(ground, Darker(ground)),
            EditorKind.Slide => PieceArt.Stairs(ground, Darker(ground)),
            EditorKind.Climb => Mirrored(PieceArt.Stairs(ground, Darker(ground))),
            EditorKind.Start => Resources.Load<Sprite>("Character/Head"),
            EditorKind.Goal => info?.levelsInfos is { Length: > 0 } l && l[0].objectToReach is { } g ? g : PieceArt.Goal(),
            _ => PiecePicture(item.Template!, item.Orientation),
        };
        if (made is not null) sprites[key] = made;
        return made;
    }

    private static Color Darker(Color c) => new(c.r * 0.65f, c.g * 0.65f, c.b * 0.65f, 1);

    private static Sprite? Mirrored(Sprite source)
    {
        if (source.Texture is not { } tex) return source;
        var r = source.Rect;
        int w = (int)r.width, h = (int)r.height;
        var copy = new Texture2D(w, h) { Name = tex.Name + " mirrored" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) copy.SetPixel(x, y, tex.GetPixel((int)r.x + w - 1 - x, (int)r.y + y));
        copy.Apply();
        return Sprite.Create(copy, source.PixelsPerUnit);
    }

    /// <summary>A piece as the strip shows it: its cells where the checker puts them, blocks and stairs in the pieces' colours.</summary>
    public static Sprite PiecePicture(string template, int orientation)
    {
        const int cell = 32;
        var cells = PieceCatalog.Turn(template, orientation, false, false).MapCells;
        int minX = cells.Min(c => c.X), maxX = cells.Max(c => c.X), minY = cells.Min(c => c.Y), maxY = cells.Max(c => c.Y);
        int side = Math.Max(maxX - minX, maxY - minY) + 1;
        var tex = new Texture2D(side * cell, side * cell) { Name = "Piece " + template };
        tex.Fill(new Color(0, 0, 0, 0));
        int offsetX = (side - (maxX - minX + 1)) * cell / 2, offsetY = (side - (maxY - minY + 1)) * cell / 2;
        foreach (var c in cells)
        {
            int left = offsetX + (c.X - minX) * cell, top = tex.Height - offsetY - (c.Y - minY) * cell;
            int o = ((c.Orientation % 4) + 4) % 4;
            for (int j = 0; j < cell; j++)
                for (int i = 0; i < cell; i++)
                {
                    float u = (i + 0.5f) / cell, v = (j + 0.5f) / cell;
                    bool inside = c.Type != PuzzlePieceProperty.BlockType.Stairs || o switch
                    {
                        3 => v >= 1 - u,
                        0 => v >= u,
                        1 => v <= 1 - u,
                        _ => v <= u,
                    };
                    if (!inside) continue;
                    bool edge = i < 3 || j < 3 || i >= cell - 3 || j >= cell - 3;
                    tex.SetPixel(left + i, top - 1 - j, edge ? PieceArt.PieceEdge : PieceArt.PieceFill);
                }
        }
        tex.Apply();
        return Sprite.Create(tex, 100f);
    }

    /// <summary>Builds the editor's screen beside the workshop's.</summary>
    public static WorkshopEditorParts Build(Transform parent, WorldManager worlds, GameObject workshopScreen)
    {
        var screen = new GameObject("WorkshopEditor", parent);
        var canvas = screen.AddComponent<UICanvas>();
        canvas.ReferenceResolution = ProfileScreen.CanvasSize;
        canvas.SortingOrder = 3;
        screen.AddComponent<UIRect>().Stretch();

        // The backdrop takes every press that reaches no button: the editor's touches are all here.
        var board = new GameObject("Board", screen.Transform);
        board.AddComponent<UIRect>().Stretch();
        var backdrop = board.AddComponent<UIImage>();
        backdrop.RaycastTarget = true;
        var editor = board.AddComponent<WorkshopEditor>();
        editor.worlds = worlds;
        editor.backdrop = backdrop;
        editor.workshopScreen = workshopScreen;
        editor.screenRoot = screen;
        editor.sound = board.AddComponent<AudioSource>();
        editor.pickUp = PieceArt.Sound("PickUp");
        editor.drop = PieceArt.Sound("Drop");
        editor.refusal = PieceArt.Sound("Refusal");

        var gridObject = new GameObject("Grid", board.Transform);
        var gridRect = gridObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), GridCentre, new Vector2(EditedLevel.Columns, EditedLevel.Lines) * CellSize);
        var gridImage = gridObject.AddComponent<UIImage>();
        gridImage.Color = new Color(1, 1, 1, 0.18f);
        gridImage.RaycastTarget = false;
        editor.grid = gridRect;
        for (int x = 0; x < EditedLevel.Columns; x++)
            for (int y = 0; y < EditedLevel.Lines; y++)
            {
                var c = new GameObject("Cell " + x.ToString(CultureInfo.InvariantCulture) + "," + y.ToString(CultureInfo.InvariantCulture), gridObject.Transform);
                c.AddComponent<UIRect>().Place(new Vector2(0, 1), new Vector2((x + 0.5f) * CellSize, -(y + 0.5f) * CellSize), new Vector2(CellSize - 4, CellSize - 4), new Vector2(0.5f, 0.5f));
                var image = c.AddComponent<UIImage>();
                image.RaycastTarget = false;
                image.PreserveAspect = true;
                editor.cellImages[x, y] = image;
            }

        var stripObject = new GameObject("Strip", board.Transform);
        editor.strip = stripObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), StripCentre, StripSize);
        var stripImage = stripObject.AddComponent<UIImage>();
        stripImage.Sprite = Resources.Load<Sprite>("UI/Card");
        stripImage.RaycastTarget = false;
        for (int i = 0; i < PuzzlePieceDrag.NbSlots; i++)
        {
            var p = new GameObject("Piece " + i.ToString(CultureInfo.InvariantCulture), stripObject.Transform);
            p.AddComponent<UIRect>().Place(new Vector2(0, 0.5f), new Vector2(30 + i * 41, 0), new Vector2(38, 38), new Vector2(0.5f, 0.5f));
            var image = p.AddComponent<UIImage>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            p.SetActive(false);
            editor.stripImages.Add(image);
        }

        var items = new List<EditorItem>
        {
            new(EditorKind.Ground), new(EditorKind.Climb), new(EditorKind.Slide), new(EditorKind.Start), new(EditorKind.Goal),
        };
        items.AddRange(PieceTemplates.Names.Select(n => new EditorItem(EditorKind.Piece, n, EditedLevel.Orientations(n)[0])));
        for (int i = 0; i < items.Count; i++)
        {
            var o = new GameObject("Palette " + i.ToString(CultureInfo.InvariantCulture), board.Transform);
            var at = PaletteTopLeft + new Vector2(i % 3 * PaletteSlot, -(i / 3) * PaletteSlot);
            var rect = o.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(PaletteSlot - 6, PaletteSlot - 6));
            var frame = o.AddComponent<UIImage>();
            frame.Sprite = Resources.Load<Sprite>("UI/GateAnswer");
            frame.RaycastTarget = false;
            var inner = new GameObject("Picture", o.Transform);
            inner.AddComponent<UIRect>().Stretch(8, 8, 8, 8);
            var image = inner.AddComponent<UIImage>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            editor.palette.Add((items[i], rect, image));
        }

        var looks = new List<UIButton>();
        for (int i = 0; i < worlds.worldInfos.Length; i++)
        {
            int index = i;
            var b = WorldMenu.Round(board.Transform, "Look " + worlds.worldInfos[i].worldName, "UI/GateAnswer", new Vector2(0.5f, 1),
                new Vector2(GridCentre.X + (i - (worlds.worldInfos.Length - 1) / 2f) * 62, -36), 54);
            var picture = new GameObject("World", b.Transform);
            picture.AddComponent<UIRect>().Stretch(6, 6, 6, 6);
            var pictureImage = picture.AddComponent<UIImage>();
            pictureImage.Sprite = worlds.worldInfos[i].imageBase;
            pictureImage.PreserveAspect = true;
            pictureImage.RaycastTarget = false;
            b.OnClick.AddListener(() => editor.SetLook(index));
            looks.Add(b);
            editor.lookFrames.Add(b.GetComponent<UIImage>()!);
        }

        var back = WorldMenu.Round(screen.Transform, "Back", "UI/Button_Back", new Vector2(0, 1), new Vector2(50, -50), 72);
        var tryIt = WorldMenu.Round(screen.Transform, "Try", "UI/Button_Play", new Vector2(0, 0.5f), new Vector2(50, 10), 80);
        var save = WorldMenu.Round(screen.Transform, "Save", "UI/Button_Yes", new Vector2(0, 0), new Vector2(50, 60), 72);
        editor.tryButton = tryIt;
        editor.saveButton = save;
        back.OnClick.AddListener(editor.Close);
        tryIt.OnClick.AddListener(editor.TryLevel);
        save.OnClick.AddListener(editor.SaveAndClose);
        var backKey = new GameObject("EditorBack", screen.Transform).AddComponent<Presentation.GoBack>();
        backKey.goBack = new[] { new Presentation.BackDatas { ob = board, methode = nameof(Close) } };

        // The badge beside the strip: the tick, and under it one little block a piece the fewest way needs.
        var badgeObject = new GameObject("Badge", board.Transform);
        badgeObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), BadgeCentre, new Vector2(64, 64));
        var badgeImage = badgeObject.AddComponent<UIImage>();
        badgeImage.PreserveAspect = true;
        badgeImage.RaycastTarget = false;
        badgeImage.Sprite = Resources.Load<Sprite>("UI/Badge_NotYet");
        editor.badge = badgeImage;
        // The strip's own one-cell block, so the count reads as "this many pieces".
        var blockPicture = PiecePicture("Blockx1", 3);
        for (int i = 0; i < PuzzlePieceDrag.NbSlots; i++)
        {
            var p = new GameObject("Badge piece " + i.ToString(CultureInfo.InvariantCulture), board.Transform);
            var at = BadgeCentre + new Vector2(50 + i % 5 * 28, 14 - i / 5 * 28);
            p.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(25, 25));
            var image = p.AddComponent<UIImage>();
            image.Sprite = blockPicture;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            p.SetActive(false);
            editor.badgePieces.Add(image);
        }

        var ghostObject = new GameObject("Held", screen.Transform);
        ghostObject.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(CellSize, CellSize), new Vector2(0.5f, 0.5f));
        var ghostImage = ghostObject.AddComponent<UIImage>();
        ghostImage.PreserveAspect = true;
        ghostImage.RaycastTarget = false;
        ghostObject.SetActive(false);
        editor.ghost = ghostImage;

        var announcer = screen.AddComponent<ButtonAnnouncer>();
        announcer.Screen = ScreenNames.WorkshopEditor;
        announcer.Buttons.AddRange(new[] { ("back", back), ("try", tryIt), ("save", save) });
        for (int i = 0; i < looks.Count; i++) announcer.Buttons.Add(("look" + (i + 1).ToString(CultureInfo.InvariantCulture), looks[i]));
        editor.announcer = announcer;

        screen.SetActive(false);
        return new WorkshopEditorParts { Screen = screen, Editor = editor, Back = back, Try = tryIt, Save = save, Looks = looks, Badge = badgeImage };
    }

    [NonCloned] public ButtonAnnouncer? announcer;
    [NonCloned] public GameObject? screenRoot;
    private bool placesSaid;

    // Once per opening, where the grid and the palette are on the screen: for the window tests and anyone driving the game.
    protected override void LateUpdate()
    {
        if (placesSaid || grid is null) return;
        placesSaid = true;
        var c00 = CellCentre(0, 0);
        var c11 = CellCentre(1, 1);
        Log.Debug(EditorPlaceLine.Grid(new(c00.X, Engine.Screen.Height - c00.Y), new(c11.X - c00.X, c00.Y - c11.Y), PictureSize.OfScreen));
        for (int i = 0; i < palette.Count; i++)
        {
            var r = palette[i].Rect.ScreenRect;
            Log.Debug(EditorPlaceLine.Palette(palette[i].Item, new(r.Center.X, Engine.Screen.Height - r.Center.Y), PictureSize.OfScreen));
        }
        var s = strip!.ScreenRect;
        Log.Debug(EditorPlaceLine.Strip(new(s.Center.X, Engine.Screen.Height - s.Center.Y), PictureSize.OfScreen));
        if (badge is not null)
        {
            var b = badge.UIRect.ScreenRect;
            Log.Debug(BadgePlaceLine.Format(new(b.Center.X, Engine.Screen.Height - b.Center.Y), b.width, PictureSize.OfScreen));
        }
    }
}
