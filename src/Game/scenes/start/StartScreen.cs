/*
 * Assembles the start screen in code, with no scene file behind it. Build makes the world objects
 * first, then the canvas, the block dropper and the halo, and hands back the drop button. A click
 * on that button runs a listener that calls the dropper, which spawns a block and rewrites the
 * counter text. Frame is a separate call that sets up the camera; world positions and sizes here
 * are chosen for the view it sets. Pictures that fail to load are skipped or replaced, so the
 * screen still builds without them.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The first screen until the menus exist: a meadow with a sized floor strip, toy blocks falling
/// under real physics, a button that drops another one, and the game's line in its nine languages.
/// </summary>
public static class StartScreen
{
    public const string ClickLogLine = "Start screen: drop button clicked";
    /// <summary>
    /// Each name serves three purposes: the resource path of that language's text, the value
    /// compared with the device language, and the row's text when nothing can be read.
    /// </summary>
    private static readonly string[] Languages = { "English", "French", "German", "Spanish", "Italian", "Portuguese", "Russian", "Chinese", "Japanese" };

    /// <summary>The view the start screen is drawn for: the main camera is put there.</summary>
    public static void Frame(Camera camera)
    {
        camera.Transform.Position = new Vector3(0, 0, -10);
        // This is half the view's height, so the view is 10.8 units tall and, at 16:9, 19.2 wide.
        // The background is scaled to those same numbers.
        camera.OrthographicSize = 5.4f;
        camera.BackgroundColor = Color.FromBytes(150, 212, 250);
    }

    /// <summary>Builds the start screen's world and interface under <paramref name="root"/>; returns its button.</summary>
    public static UIButton Build(Transform root)
    {
        BuildWorld(root);
        return BuildInterface(root);
    }

    /// <summary>
    /// Gives null for a missing picture. Each caller tests for that and either leaves the object
    /// out or uses a substitute.
    /// </summary>
    private static Sprite? Load(string path) => Resources.Load<Sprite>(path);

    private static void BuildWorld(Transform root)
    {
        if (Load("Worlds/Meadow/Background") is Sprite bg)
        {
            var back = new GameObject("Background", root);
            // Dividing by the sprite's own size makes it cover 19.2 by 10.8 units whatever its
            // resolution, though a picture of another shape is stretched.
            back.Transform.LocalScale = new Vector3(19.2f / bg.Size.X, 10.8f / bg.Size.Y, 1);
            var r = back.AddComponent<SpriteRenderer>();
            r.Sprite = bg;
            r.SortingLayerName = SortingLayers.VeryBackGround;
        }

        // The ground: a static box the blocks land on, drawn as a band of earth.
        const float groundTop = -3.4f;
        var ground = new GameObject("Ground", root);
        // The box is 2.4 high and placed by its centre, so the centre goes 1.2 below groundTop: it
        // spans -5.8 to -3.4, and its upper face is where blocks land.
        ground.Transform.Position = new Vector3(0, groundTop - 1.2f, 0);
        ground.Transform.LocalScale = new Vector3(24f, 2.4f, 1);
        // A unit collider takes its real size from the transform's scale. The earth sprite below
        // is 16 pixels at 16 per unit, also one unit, so the drawn band and the collider match.
        ground.AddComponent<BoxCollider2D>().Size = Vector2.One;
        var earth = new Texture2D(16, 16) { Name = "Earth" };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                earth.SetPixel(x, y, Color.Lerp(Color.FromBytes(120, 78, 46), Color.FromBytes(156, 104, 62), y / 15f));
        earth.Apply();
        var groundRenderer = ground.AddComponent<SpriteRenderer>();
        groundRenderer.Sprite = Sprite.Create(earth, 16);
        groundRenderer.Color = Color.White;
        groundRenderer.SortingLayerName = SortingLayers.Ground;

        // The grassy edge: one image repeated across the view by a sized sprite.
        if (Load("Worlds/Meadow/FloorTop") is Sprite floor)
        {
            var strip = new GameObject("FloorTop", root);
            // Starts left of the view's edge, which is at -9.6 for 16:9, so the strip's end stays
            // out of sight.
            strip.Transform.Position = new Vector3(-10.5f, groundTop - floor.Size.Y * 0.45f, 0);
            strip.AddComponent<MeshFilter>();
            strip.AddComponent<MeshRenderer>();
            var sized = strip.AddComponent<SpriteForceSize>();
            sized.originalObject = floor;
            sized.destinationSize = 21.5f;
        }

        var flowers = new[] { "Worlds/Meadow/OnFloor_Daisy", "Worlds/Meadow/OnFloor_Tulip", "Worlds/Meadow/OnFloor_Bush", "Worlds/Meadow/OnFloor_Mushroom" };
        // Pairs with flowers by index, so both arrays need the same length. A missing picture
        // leaves its spot empty and does not shift the others.
        float[] xs = { -8.6f, -6.9f, -1.2f, 1.6f };
        for (int i = 0; i < flowers.Length; i++)
        {
            if (Load(flowers[i]) is not Sprite s) continue;
            var deco = new GameObject("Deco " + i, root);
            deco.Transform.Position = new Vector3(xs[i], groundTop + s.Size.Y * 0.4f - 0.1f, 0.5f);
            deco.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
            var r = deco.AddComponent<SpriteRenderer>();
            r.Sprite = s;
            r.SortingLayerName = SortingLayers.Grid;
        }
    }

    private static UIButton BuildInterface(Transform root)
    {
        var canvasObject = new GameObject("Canvas", root);
        canvasObject.AddComponent<UICanvas>();

        if (Load("UI/Title") is Sprite title)
        {
            var t = new GameObject("Title", canvasObject.Transform);
            t.AddComponent<UIRect>().Place(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(700, 220));
            var img = t.AddComponent<UIImage>();
            img.Sprite = title;
            img.PreserveAspect = true;
            // The title is decoration and must not catch pointer input.
            img.RaycastTarget = false;
        }
        else
        {
            var t = new GameObject("Title", canvasObject.Transform);
            t.AddComponent<UIRect>().Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(900, 160));
            var text = t.AddComponent<UIText>();
            text.Text = "Blockwalk";
            text.FontSize = 120;
            text.Color = Color.FromBytes(255, 255, 255);
        }

        // Nine languages, one card.
        var panel = new GameObject("Languages", canvasObject.Transform);
        panel.AddComponent<UIRect>().Place(new Vector2(0, 0.5f), new Vector2(48, 20), new Vector2(1040, 540), new Vector2(0, 0.5f));
        var panelImage = panel.AddComponent<UIImage>();
        // The box is generated at the panel's own 1040 by 540, so its corners keep their shape;
        // change both sizes together.
        panelImage.Sprite = RoundedBox(1040, 540, 36, Color.White);
        panelImage.Color = new Color(1, 1, 1, 0.82f);
        var heading = new GameObject("Heading", panel.Transform);
        heading.AddComponent<UIRect>().Place(new Vector2(0, 1), new Vector2(40, -12), new Vector2(960, 56));
        var headingText = heading.AddComponent<UIText>();
        headingText.Text = "Build the path · nine languages";
        headingText.FontSize = 34;
        headingText.Alignment = TextAnchor.MiddleLeft;
        headingText.Color = Color.FromBytes(64, 96, 140);
        var current = Application.DeviceLanguage;
        for (int i = 0; i < Languages.Length; i++)
        {
            var line = FirstLine(Languages[i]) ?? Languages[i];
            // The marker is created before the row so that it comes earlier among the panel's
            // children and lies behind the text. If the device language is not listed, no row is
            // marked.
            if (string.Equals(current, Languages[i], StringComparison.OrdinalIgnoreCase))
            {
                // The player's own language gets a soft marker behind its line.
                var mark = new GameObject("Current language", panel.Transform);
                mark.AddComponent<UIRect>().Place(new Vector2(0, 1), new Vector2(22, -66 - i * 50), new Vector2(996, 50));
                var markImage = mark.AddComponent<UIImage>();
                markImage.Sprite = RoundedBox(996, 50, 25, Color.White);
                markImage.Color = Color.FromBytes(255, 226, 120, 170);
                markImage.RaycastTarget = false;
            }
            var row = new GameObject(Languages[i], panel.Transform);
            // Rows step down by 50: the first sits at -70 and the ninth at -470. The panel is 540
            // high, so a tenth row at -520 would not fit.
            row.AddComponent<UIRect>().Place(new Vector2(0, 1), new Vector2(40, -70 - i * 50), new Vector2(970, 48));
            var text = row.AddComponent<UIText>();
            text.Text = line;
            text.FontSize = 28;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Italic = i % 2 == 1;
            text.Color = RowColor(i);
        }

        // The button: drops one more block.
        var dropperObject = new GameObject("Dropper", root);
        var dropper = dropperObject.AddComponent<BlockDropper>();
        var blocks = new List<Sprite>();
        foreach (var colour in new[] { "Red", "Blue", "Yellow", "Green" })
            if (Load("Pieces/Block_" + colour) is Sprite s) blocks.Add(s);
        // Guarantees at least one sprite, because Drop does nothing when Blocks is empty.
        if (blocks.Count == 0) blocks.Add(Sprite.Create(RoundedBox(256, 256, 40, Color.FromBytes(230, 80, 70)).Texture, 100));
        dropper.Blocks = blocks.ToArray();

        var buttonObject = new GameObject("Drop Button", canvasObject.Transform);
        buttonObject.AddComponent<UIRect>().Place(new Vector2(1, 0.5f), new Vector2(-430, 70), new Vector2(210, 210), new Vector2(0.5f, 0.5f));
        var buttonImage = buttonObject.AddComponent<UIImage>();
        // A radius of 105 is half of 210, so the substitute is a full circle.
        buttonImage.Sprite = Load("UI/Button_Play") ?? RoundedBox(210, 210, 105, Color.FromBytes(90, 190, 90));
        var button = buttonObject.AddComponent<UIButton>();
        var click = buttonObject.AddComponent<AudioSource>();
        click.Clip = Resources.Load<AudioClip>("Sounds/Button");
        button.OnClick.AddListener(() =>
        {
            Log.Debug(ClickLogLine);
            click.Play();
            dropper.Drop();
        });

        var label = new GameObject("Drop Label", canvasObject.Transform);
        label.AddComponent<UIRect>().Place(new Vector2(1, 0.5f), new Vector2(-430, -78), new Vector2(460, 60), new Vector2(0.5f, 0.5f));
        var labelText = label.AddComponent<UIText>();
        labelText.Text = "Drop a block!";
        labelText.FontSize = 44;
        labelText.Color = Color.FromBytes(36, 66, 112);

        var counter = new GameObject("Counter", canvasObject.Transform);
        counter.AddComponent<UIRect>().Place(new Vector2(1, 0.5f), new Vector2(-430, -130), new Vector2(460, 44), new Vector2(0.5f, 0.5f));
        var counterText = counter.AddComponent<UIText>();
        counterText.FontSize = 30;
        counterText.Italic = true;
        counterText.Color = Color.FromBytes(56, 92, 140);
        // The counter gets no text here. The dropper's Start makes the first drop, which writes "1
        // block", so Blocks and Counter must both be set before Start runs.
        dropper.Counter = counterText;

        // Behind the button, in the world: a ring drawn by its own shader.
        var halo = new GameObject("Halo", root);
        // Matches the button's centre. On a 1920 by 1080 canvas that is 960 - 430 = 530 pixels
        // right of the middle and 70 up; at 100 pixels per unit, 5.3 and 0.7. Move the two
        // together.
        halo.Transform.Position = new Vector3(5.3f, 0.7f, 1f);
        halo.AddComponent<MeshFilter>();
        halo.AddComponent<MeshRenderer>().SortingLayerName = SortingLayers.Default;
        halo.AddComponent<PulseHalo>();

        new GameObject("Announcer", root).AddComponent<StartScreenAnnouncer>().Button = button;
        return button;
    }

    /// <summary>
    /// Returns null for missing or empty text so the caller can show the language's name. Text
    /// without a line break is used whole, and a Windows line ending loses its '\r' too.
    /// </summary>
    private static string? FirstLine(string language)
    {
        var text = Resources.LoadText(language);
        if (string.IsNullOrEmpty(text)) return null;
        int end = text.IndexOf('\n');
        return (end < 0 ? text : text[..end]).TrimEnd('\r');
    }

    private static Color RowColor(int i)
    {
        Color[] palette =
        {
            Color.FromBytes(214, 69, 65), Color.FromBytes(232, 126, 4), Color.FromBytes(46, 139, 87),
            Color.FromBytes(41, 128, 185), Color.FromBytes(142, 68, 173), Color.FromBytes(192, 57, 43),
            Color.FromBytes(22, 160, 133), Color.FromBytes(211, 84, 0), Color.FromBytes(52, 73, 94),
        };
        // The palette has one colour per language; the remainder makes index 9 start again at the
        // first.
        return palette[i % palette.Length];
    }

    /// <summary>A white rounded rectangle drawn at run time (soft edges), for cards and fallbacks.</summary>
    public static Sprite RoundedBox(int w, int h, int radius, Color color)
    {
        var tex = new Texture2D(w, h) { Name = "RoundedBox" };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Finds the nearest point of the inner rectangle, inset by radius, to the pixel's
                // centre. The radius must not exceed half of w or h, or Math.Clamp gets a minimum
                // above its maximum and throws.
                float cx = Math.Clamp(x + 0.5f, radius, w - radius), cy = Math.Clamp(y + 0.5f, radius, h - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Opacity falls from 1 to 0 over one pixel around the radius. With radius 36, a
                // pixel on a straight side has d = 35.5 and gives 1; the corner pixel has d of
                // about 50.2 and gives 0.
                float a = Math.Clamp(radius - d + 0.5f, 0, 1);
                tex.SetPixel(x, y, new Color(color.r, color.g, color.b, color.a * a));
            }
        }
        tex.Apply();
        return Sprite.Create(tex, 100);
    }
}
