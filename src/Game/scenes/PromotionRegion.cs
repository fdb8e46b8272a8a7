using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Lines;
using Blockwalk.Game.Promotion;

namespace Blockwalk.Game.Scenes;

/// <summary>The objects of the promotion region that other regions and the tests reach.</summary>
public sealed class PromotionHandle
{
    /// <summary>The region's root, holding the panel.</summary>
    public required GameObject Root { get; init; }

    /// <summary>The panel the promotion button shows and hides.</summary>
    public required GameObject Panel { get; init; }

    /// <summary>The banners' board, switched on once the banners are placed.</summary>
    public required UIImage Content { get; init; }

    public required UIImage MainBanner { get; init; }
    public required UIImage[] Minis { get; init; }
    public required ParentalCheckManager Gate { get; init; }

    /// <summary>The promotion button, on the profile screen.</summary>
    public required SearchAdInfos Button { get; init; }

    public required DownloadData Download { get; init; }
    public required UIButton Close { get; init; }
}

/// <summary>
/// The grown-ups' corner: the promotion button (placed on the profile screen) and the promotion panel
/// it opens, a framed board of banners over a dimmed screen, with the parental gate on top. Nothing
/// here is drawn or pressable until the promotion service has answered; without a service nothing
/// is ever shown.
/// </summary>
public static class PromotionRegion
{
    /// <summary>Small banners on the board.</summary>
    public const int MiniCount = 3;

    /// <summary>Answer buttons of the gate.</summary>
    public const int AnswerCount = 4;

    /// <summary>Drawn over every other interface of the play scene.</summary>
    public const int PanelSortingOrder = 100;

    /// <summary>
    /// Where the promotion button sits on its screen (canvas units, from the upper-left corner): a corner
    /// away from the child's buttons, so it is not the first thing a small finger meets, and in the empty
    /// sky of the profile screen's picture: the upper-right corner put it on the sun.
    /// </summary>
    public static readonly Vector2 ButtonAnchor = new(0, 1);
    public static readonly Vector2 ButtonPosition = new(110, -110);

    /// <summary>The button's box; the picture keeps its proportions inside it.</summary>
    public static readonly Vector2 ButtonSize = new(150, 150);

    /// <summary>The region of the play scene: the panel under its root, the button on the profile screen.</summary>
    public static PromotionHandle Build(MainScene scene) => Build(scene.ProfileScreen.Root.Transform);

    /// <summary>
    /// Builds the panel on its own canvas and the button on a canvas under <paramref name="buttonScreen"/>
    /// (the profile screen, so the button shows with it), or at the top of the scene when none is given.
    /// </summary>
    public static PromotionHandle Build(Transform? buttonScreen)
    {
        var root = new GameObject("Promotion");
        var panel = BuildPanel(root.Transform, out var content, out var main, out var minis, out var gate, out var close);
        var button = BuildButton(buttonScreen, panel, content, main, minis);
        return new PromotionHandle
        {
            Root = root,
            Panel = panel,
            Content = content,
            MainBanner = main,
            Minis = minis,
            Gate = gate,
            Button = button.GetComponent<SearchAdInfos>()!,
            Download = button.GetComponent<DownloadData>()!,
            Close = close,
        };
    }

    private static Sprite? Load(string path) => Resources.Load<Sprite>(path);

    private static GameObject BuildButton(Transform? screen, GameObject panel, UIImage content, UIImage main, UIImage[] minis)
    {
        // A canvas of its own, so the profile screen's layout and the button's stay apart.
        var canvas = new GameObject("Promotion Button Canvas", screen);
        canvas.AddComponent<UICanvas>().SortingOrder = PanelSortingOrder - 1;
        var go = new GameObject("Promotion Button", canvas.Transform);
        go.AddComponent<UIRect>().Place(ButtonAnchor, ButtonPosition, ButtonSize);
        var image = go.AddComponent<UIImage>();
        image.PreserveAspect = false;
        var button = go.AddComponent<UIButton>();
        var click = go.AddComponent<AudioSource>();
        click.Clip = Resources.Load<AudioClip>("Sounds/Button");
        var search = go.AddComponent<SearchAdInfos>();
        search.toActive = panel;
        var download = go.AddComponent<DownloadData>();
        download.sceneBackName = "Profiles";
        download.MainAds = content;
        download.MainBanner = main;
        download.Mini = minis;
        button.OnClick.AddListener(() =>
        {
            if (search.OnTouch()) click.Play();
        });
        return go;
    }

    private static GameObject BuildPanel(Transform root, out UIImage content, out UIImage main, out UIImage[] minis, out ParentalCheckManager gate, out UIButton close)
    {
        var panel = new GameObject("Promotion Panel", root);
        panel.AddComponent<UICanvas>().SortingOrder = PanelSortingOrder;
        var click = panel.AddComponent<AudioSource>();
        click.Clip = Resources.Load<AudioClip>("Sounds/Button");

        // The dimmed screen catches every press that misses the board, so nothing behind reacts; a press
        // on it closes the panel, which opens nothing.
        var shade = new GameObject("Shade", panel.Transform);
        shade.AddComponent<UIRect>().Stretch();
        shade.AddComponent<UIImage>().Color = new Color(0.16f, 0.11f, 0.2f, 0.72f);
        var shadeButton = shade.AddComponent<UIButton>();
        shadeButton.Transition = UITransition.None;
        shadeButton.OnClick.AddListener(() => panel.SetActive(false));

        var board = new GameObject("Board", panel.Transform);
        board.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1440, 840));
        // Invisible, but it keeps a press on the frame from reaching the shade behind.
        board.AddComponent<UIImage>().Color = new Color(1, 1, 1, 0);

        // The content shows only when the banners are placed. Its square corners reach under the
        // frame's ring, which is drawn over it, so the board reads as one rounded card.
        var contentObject = new GameObject("Banners", board.Transform);
        contentObject.AddComponent<UIRect>().Stretch(58, 58, 58, 58);
        content = contentObject.AddComponent<UIImage>();
        content.Color = new Color(1f, 0.965f, 0.89f, 1f);
        contentObject.SetActive(false);

        var frameObject = new GameObject("Frame", board.Transform);
        frameObject.AddComponent<UIRect>().Stretch();
        var frame = frameObject.AddComponent<UIImage>();
        frame.Sprite = Load("UI/PromoFrame");
        frame.RaycastTarget = false;

        main = Banner("Main Banner", contentObject.Transform, new Vector2(0, 165), new Vector2(1000, 300));
        minis = new UIImage[MiniCount];
        for (int i = 0; i < MiniCount; i++)
            minis[i] = Banner("Banner " + i, contentObject.Transform, new Vector2((i - (MiniCount - 1) / 2f) * 360, -175), new Vector2(300, 300));

        var closeObject = new GameObject("Close", board.Transform);
        closeObject.AddComponent<UIRect>().Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(150, 150));
        closeObject.AddComponent<UIImage>().Sprite = Load("UI/Button_Back");
        close = closeObject.AddComponent<UIButton>();
        close.OnClick.AddListener(() =>
        {
            click.Play();
            panel.SetActive(false);
        });

        var boardAnnouncer = panel.AddComponent<PromotionAnnouncer>();
        boardAnnouncer.what = ScreenNames.PromotionPanel;
        boardAnnouncer.targets = minis.Prepend(main).ToArray<UIGraphic>();
        boardAnnouncer.firstIndex = -1;

        gate = BuildGate(panel.Transform, click, ScreenNames.ParentalGate);
        panel.AddComponent<PromotionBackKey>().gate = gate.GameObject;
        foreach (var banner in minis.Prepend(main)) banner.GameObject.GetComponent<AdsLink>()!.parentalControl = gate;
        panel.SetActive(false);
        return panel;
    }

    private static UIImage Banner(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), position, size);
        var image = go.AddComponent<UIImage>();
        image.PreserveAspect = true;
        var link = go.AddComponent<AdsLink>();
        var button = go.AddComponent<UIButton>();
        button.OnClick.AddListener(link.OnTouch);
        // Hidden until its link arrives (its link component would hide it at its first showing anyway).
        go.SetActive(false);
        return image;
    }

    /// <summary>
    /// The parental gate's panel, hidden, under <paramref name="parent"/> (a canvas of the default reference size);
    /// its answer buttons' places go on the log under <paramref name="what"/> when it shows.
    /// </summary>
    internal static ParentalCheckManager BuildGate(Transform parent, AudioSource click, string what)
    {
        // Its own shade over the board: while the sum is asked, the banners cannot be pressed.
        var gateObject = new GameObject("Parental Gate", parent);
        // Off while it is put together: its first question is made when a banner shows it.
        gateObject.SetActive(false);
        gateObject.AddComponent<UIRect>().Stretch();
        // A press beside the card puts the question away, as a wrong answer would.
        var gateShade = new GameObject("Gate Shade", gateObject.Transform);
        gateShade.AddComponent<UIRect>().Stretch();
        gateShade.AddComponent<UIImage>().Color = new Color(0.16f, 0.11f, 0.2f, 0.5f);
        var gateShadeButton = gateShade.AddComponent<UIButton>();
        gateShadeButton.Transition = UITransition.None;
        gateShadeButton.OnClick.AddListener(() => gateObject.SetActive(false));

        var card = new GameObject("Gate Panel", gateObject.Transform);
        card.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 560));
        card.AddComponent<UIImage>().Sprite = Load("UI/GatePanel");

        var questionObject = new GameObject("Question", card.Transform);
        questionObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(800, 150));
        var question = questionObject.AddComponent<UIText>();
        question.FontSize = 110;
        question.Color = new Color(0.23f, 0.17f, 0.24f, 1);

        var gate = gateObject.AddComponent<ParentalCheckManager>();
        gate.question = question;
        gate.answer = new UIText[AnswerCount];
        for (int i = 0; i < AnswerCount; i++)
        {
            var b = new GameObject("Answer " + i, card.Transform);
            b.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2((i - (AnswerCount - 1) / 2f) * 205, -150), new Vector2(180, 180));
            b.AddComponent<UIImage>().Sprite = Load("UI/GateAnswer");
            var button = b.AddComponent<UIButton>();
            int id = i;
            button.OnClick.AddListener(() =>
            {
                click.Play();
                gate.ButtonAnswer(id);
            });
            var label = new GameObject("Label", b.Transform);
            label.AddComponent<UIRect>().Stretch();
            var text = label.AddComponent<UIText>();
            text.FontSize = 80;
            text.Color = new Color(0.23f, 0.17f, 0.24f, 1);
            gate.answer[i] = text;
        }
        var announcer = gateObject.AddComponent<PromotionAnnouncer>();
        announcer.what = what;
        announcer.targets = gate.answer.Select(a => a.GameObject.Transform.Parent!.GameObject.GetComponent<UIImage>()!).ToArray<UIGraphic>();
        gateObject.SetActive(false);
        return gate;
    }
}
