using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Level;
using Blockwalk.Game.Presentation;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The screen transition: <see cref="CameraFade"/> on the main camera and, as the camera's first child,
/// the overlay that covers and uncovers the view. Two looks, picked at random for each half: a curtain
/// that sweeps across from the left, and two halves that close from the top and bottom.
/// </summary>
/// <remarks>
/// Scene values, in the menu's units (the overlay is the camera's first child, scaled ten times with the
/// camera's zoom while a level is played): the view is <see cref="MenuViewHeight"/> high, so the panels are
/// 10 high and 30 wide, enough for a view of 3.5 : 1. Each half takes <see cref="HalfSeconds"/>; the
/// covered picture holds for <see cref="HoldSeconds"/> before the covering half calls back.
/// </remarks>
public static class TransitionOverlay
{
    public const float MenuViewHeight = 8.4f;
    public const float HalfSeconds = 0.45f;
    public const float HoldSeconds = 0.1f;
    public const int Variants = 2;

    private const float PanelWidth = 30f;
    private const float PanelHeight = 10f;
    private static readonly Color Fill = Color.FromBytes(246, 178, 72);
    private static readonly Color Edge = Color.FromBytes(232, 128, 52);

    /// <summary>Adds the camera fade to the camera's object and the overlay as its first child, switched off.</summary>
    public static CameraFade Build(Camera camera)
    {
        var camObject = camera.GameObject;
        var overlay = new GameObject("TransitionOverlay");
        overlay.Transform.SetParent(camObject.Transform, worldPositionStays: false);
        overlay.Transform.SetSiblingIndex(0);
        overlay.Transform.LocalPosition = new Vector3(0, 0, 1);

        var curtain = Panel("Curtain", overlay, Wavy(true, true), new Vector3(-PanelWidth, 0, 0), PanelWidth, PanelHeight);
        var badge = new GameObject("Badge");
        badge.Transform.SetParent(curtain.Transform, worldPositionStays: false);
        var badgeArt = badge.AddComponent<SpriteRenderer>();
        badgeArt.Sprite = PieceArt.Shipped("UI/icon", () => PieceArt.Plain(Fill));
        badgeArt.SortingLayerName = SortingLayers.Overlay;
        badgeArt.SortingOrder = 1001;
        // The panel is scaled to 30 × 10; undo it so the icon stays round, 2.4 units across.
        badge.Transform.LocalScale = new Vector3(2.4f / PanelWidth * 2f, 2.4f / PanelHeight, 1);

        var top = Panel("Top", overlay, WavyBottom(), new Vector3(0, PanelHeight, 0), PanelWidth, PanelHeight / 2f + 0.6f);
        var bottom = Panel("Bottom", overlay, WavyBottom(), new Vector3(0, -PanelHeight, 0), PanelWidth, PanelHeight / 2f + 0.6f);
        bottom.Transform.LocalEulerAngles = new Vector3(0, 0, 180);

        var animator = overlay.AddComponent<Animator>();
        animator.Controller = Controller();
        var random = overlay.AddComponent<RandomTransition>();
        random.nbTransitions = Variants;
        random._animator = animator;

        var fade = camObject.GetComponent<CameraFade>() ?? camObject.AddComponent<CameraFade>();
        fade.pTarget = animator;
        random.cam = fade;
        fade.transitionSound = Source(camObject, "Transition");
        fade.firstLevelSound = Source(camObject, "TransitionWorld");
        overlay.SetActive(false);
        return fade;
    }

    private static AudioSource Source(GameObject on, string sound)
    {
        var source = on.AddComponent<AudioSource>();
        source.Clip = PieceArt.Sound(sound);
        return source;
    }

    /// <summary>
    /// The states: "Start" picks a half's look; "in_k" covers, holds, then calls back and starts the
    /// uncovering half; "out_k" uncovers and calls back. The overlay switches itself off at the end.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Transition");
        c.AddParameter("i", AnimatorParameterType.Int);
        c.DefaultState = c.AddState("Start", new AnimationClip("Start").Event(0f, nameof(RandomTransition.InitEnter)));
        float end = HalfSeconds + HoldSeconds;
        Vector3 off = new(-PanelWidth, 0, 0), on = Vector3.Zero, gone = new(PanelWidth, 0, 0);
        var closedTop = new Vector3(0, PanelHeight / 4f, 0);
        var closedBottom = new Vector3(0, -PanelHeight / 4f, 0);
        var openTop = new Vector3(0, PanelHeight, 0);
        var openBottom = new Vector3(0, -PanelHeight, 0);

        c.AddState("in_0", new AnimationClip("in_0")
            .Active("Curtain", (0f, true)).Active("Top", (0f, false)).Active("Bottom", (0f, false))
            .Position("Curtain", (0f, off), (HalfSeconds, on), (end, on))
            .Event(end, nameof(RandomTransition.AutoDisable)).Event(end, nameof(RandomTransition.InitEnter)));
        c.AddState("out_0", new AnimationClip("out_0")
            .Active("Curtain", (0f, true)).Active("Top", (0f, false)).Active("Bottom", (0f, false))
            .Position("Curtain", (0f, on), (HalfSeconds, gone))
            .Event(HalfSeconds, nameof(RandomTransition.AutoDisable)));
        c.AddState("in_1", new AnimationClip("in_1")
            .Active("Curtain", (0f, false)).Active("Top", (0f, true)).Active("Bottom", (0f, true))
            .Position("Top", (0f, openTop), (HalfSeconds, closedTop), (end, closedTop))
            .Position("Bottom", (0f, openBottom), (HalfSeconds, closedBottom), (end, closedBottom))
            .Event(end, nameof(RandomTransition.AutoDisable)).Event(end, nameof(RandomTransition.InitEnter)));
        c.AddState("out_1", new AnimationClip("out_1")
            .Active("Curtain", (0f, false)).Active("Top", (0f, true)).Active("Bottom", (0f, true))
            .Position("Top", (0f, closedTop), (HalfSeconds, openTop))
            .Position("Bottom", (0f, closedBottom), (HalfSeconds, openBottom))
            .Event(HalfSeconds, nameof(RandomTransition.AutoDisable)));
        return c;
    }

    private static GameObject Panel(string name, GameObject parent, Sprite sprite, Vector3 at, float width, float height)
    {
        var panel = new GameObject(name);
        panel.Transform.SetParent(parent.Transform, worldPositionStays: false);
        panel.Transform.LocalPosition = at;
        var art = panel.AddComponent<SpriteRenderer>();
        art.Sprite = sprite;
        art.SortingLayerName = SortingLayers.Overlay;
        art.SortingOrder = 1000;
        panel.Transform.LocalScale = new Vector3(width / sprite.Size.X, height / sprite.Size.Y, 1);
        panel.SetActive(false);
        return panel;
    }

    private const int TexW = 256, TexH = 128;

    /// <summary>A panel with scalloped left and right edges and a darker band along them.</summary>
    private static Sprite Wavy(bool left, bool right)
    {
        var tex = new Texture2D(TexW, TexH) { Name = "TransitionCurtain" };
        for (int y = 0; y < TexH; y++)
        {
            float wave = 3f + 3f * MathF.Sin(y / (float)TexH * MathF.PI * 10f);
            for (int x = 0; x < TexW; x++)
            {
                float fromLeft = x - (left ? wave : -99);
                float fromRight = TexW - 1 - x - (right ? wave : -99);
                float d = MathF.Min(fromLeft, fromRight);
                tex.SetPixel(x, y, d < 0 ? new Color(0, 0, 0, 0) : d < 4 ? Edge : Fill);
            }
        }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, TexW, TexH), new Vector2(0.5f, 0.5f), TexH);
    }

    /// <summary>A half panel whose lower edge is scalloped (the bottom half is the same, turned over).</summary>
    private static Sprite WavyBottom()
    {
        var tex = new Texture2D(TexW, TexH) { Name = "TransitionHalf" };
        for (int x = 0; x < TexW; x++)
        {
            float wave = 4f + 4f * MathF.Sin(x / (float)TexW * MathF.PI * 24f);
            for (int y = 0; y < TexH; y++)
            {
                // Row 0 is the bottom of the picture.
                float d = y - wave;
                tex.SetPixel(x, y, d < 0 ? new Color(0, 0, 0, 0) : d < 4 ? Edge : Fill);
            }
        }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, TexW, TexH), new Vector2(0.5f, 0.5f), TexH);
    }
}
