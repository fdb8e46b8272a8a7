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

        var curtain = Curtain(overlay);
        var badge = new GameObject("Badge");
        badge.Transform.SetParent(curtain.Transform, worldPositionStays: false);
        var badgeArt = badge.AddComponent<SpriteRenderer>();
        badgeArt.Sprite = PieceArt.Shipped("UI/icon", () => PieceArt.Plain(Fill));
        badgeArt.SortingLayerName = SortingLayers.Overlay;
        badgeArt.SortingOrder = 1001;
        badge.Transform.LocalScale = new Vector3(2.4f, 2.4f, 1);

        var halfEdge = HalfEdge.Value;
        var top = Half("Top", overlay, halfEdge, new Vector3(0, PanelHeight, 0));
        var bottom = Half("Bottom", overlay, halfEdge, new Vector3(0, -PanelHeight, 0));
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

    // The scalloped edges are drawn at the picture's own resolution: a view of the full HD picture is
    // MenuViewHeight units high, so 128 texels a unit put one texel on one pixel there (and fewer than two on
    // a 1280 × 720 picture). Stretching one small picture across the whole panel made every texel of the
    // edge ten pixels wide: blurred steps instead of a wave. The flat middle of a panel is a plain colour,
    // which any stretching leaves as it is.
    public const float EdgeTexelsPerUnit = 128f;

    // The curtain's sides: a wave 2 units long, 0.35 deep either way about its middle, with a darker band of
    // 0.47 along it. The halves' edges: a wave 2.5 long, 0.175 deep, a band of 0.175.
    private const float CurtainWave = 2f, CurtainAmplitude = 0.35f, CurtainBand = 0.47f, CurtainDepth = 1.5f;
    private const float HalfWave = 2.5f, HalfAmplitude = 0.175f, HalfBand = 0.175f, HalfDepth = 0.75f;
    private const float HalfHeight = PanelHeight / 2f + 0.6f;

    // One picture for each kind of edge, made once: whole edges rather than one wave repeated, so that no
    // seam can open between neighbouring copies.
    [RunFree("a picture the code draws alike for every run, made once on any thread")]
    private static readonly Lazy<Sprite> CurtainEdge = new(() =>
        EdgeStrip("TransitionCurtainEdge", PanelHeight, CurtainWave, CurtainDepth, CurtainAmplitude, CurtainBand));
    [RunFree("a picture the code draws alike for every run, made once on any thread")]
    private static readonly Lazy<Sprite> HalfEdge = new(() =>
        EdgeStrip("TransitionHalfEdge", PanelWidth, HalfWave, HalfDepth, HalfAmplitude, HalfBand));

    /// <summary>Draws the edges' pictures now (they need no window: the program makes them on a worker at start).</summary>
    public static void PrepareArt()
    {
        _ = CurtainEdge.Value;
        _ = HalfEdge.Value;
    }

    /// <summary>The curtain: a panel of PanelWidth × PanelHeight with scalloped left and right sides.</summary>
    private static GameObject Curtain(GameObject parent)
    {
        var curtain = Group("Curtain", parent, new Vector3(-PanelWidth, 0, 0));
        Piece(curtain, "Middle", PieceArt.Plain(Fill), Vector3.Zero, 0f,
            new Vector3(PanelWidth - 2 * CurtainDepth + Seam, PanelHeight, 1));
        // An edge's outer side is its bottom: a quarter turn puts it to the right, three quarters to the left.
        Piece(curtain, "Right", CurtainEdge.Value, new Vector3(PanelWidth / 2f - CurtainDepth / 2f, 0, 0), 90f, Vector3.One);
        Piece(curtain, "Left", CurtainEdge.Value, new Vector3(-PanelWidth / 2f + CurtainDepth / 2f, 0, 0), -90f, Vector3.One);
        return curtain;
    }

    /// <summary>A half: a panel of PanelWidth × HalfHeight whose lower side is scalloped (turned over for the bottom one).</summary>
    private static GameObject Half(string name, GameObject parent, Sprite edge, Vector3 at)
    {
        var half = Group(name, parent, at);
        Piece(half, "Middle", PieceArt.Plain(Fill), new Vector3(0, HalfDepth / 2f, 0), 0f,
            new Vector3(PanelWidth, HalfHeight - HalfDepth + Seam, 1));
        Piece(half, "Edge", edge, new Vector3(0, -HalfHeight / 2f + HalfDepth / 2f, 0), 0f, Vector3.One);
        return half;
    }

    // Neighbouring pieces of a panel overlap by this much, so that no hairline of the picture behind shows between them.
    private const float Seam = 0.02f;

    private static GameObject Group(string name, GameObject parent, Vector3 at)
    {
        var group = new GameObject(name);
        group.Transform.SetParent(parent.Transform, worldPositionStays: false);
        group.Transform.LocalPosition = at;
        group.SetActive(false);
        return group;
    }

    private static void Piece(GameObject group, string name, Sprite sprite, Vector3 at, float angle, Vector3 scale)
    {
        var piece = new GameObject(name);
        piece.Transform.SetParent(group.Transform, worldPositionStays: false);
        piece.Transform.LocalPosition = at;
        piece.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        piece.Transform.LocalScale = scale;
        var art = piece.AddComponent<SpriteRenderer>();
        art.Sprite = sprite;
        art.SortingLayerName = SortingLayers.Overlay;
        art.SortingOrder = 1000;
    }

    /// <summary>
    /// A scalloped edge <paramref name="length"/> long and <paramref name="depth"/> deep, in waves of
    /// <paramref name="wave"/>, at
    /// <see cref="EdgeTexelsPerUnit"/>: see-through below the wave (the tile's bottom is the panel's outer side),
    /// then the darker band, then the panel's colour. Both borders are smoothed over one texel, so the edge
    /// stays clean however the picture is scaled.
    /// </summary>
    private static Sprite EdgeStrip(string name, float length, float wave, float depth, float amplitude, float band)
    {
        int w = (int)MathF.Round(length * EdgeTexelsPerUnit), h = (int)MathF.Round(depth * EdgeTexelsPerUnit);
        var tex = new Texture2D(w, h) { Name = name };
        var pixels = new Color[w * h];
        float k = 2f * MathF.PI / wave;
        for (int x = 0; x < w; x++)
        {
            float u = (x + 0.5f) / EdgeTexelsPerUnit;
            // Two texels clear of the picture's rim, so that the smoothing has room at the wave's lowest points.
            float edge = 2f / EdgeTexelsPerUnit + amplitude * (1f + MathF.Sin(k * u));
            // The smoothing is measured across the wave, not straight up, so steep parts are as sharp as flat ones.
            float slope = amplitude * k * MathF.Cos(k * u);
            float across = 1f / MathF.Sqrt(1f + slope * slope);
            for (int y = 0; y < h; y++)
            {
                float v = (y + 0.5f) / EdgeTexelsPerUnit;
                float d = (v - edge) * across * EdgeTexelsPerUnit; // in texels, negative outside
                float alpha = Math.Clamp(d + 0.5f, 0f, 1f);
                // The band's inner border is the same wave moved in by the band's width (a border kept at a
                // constant distance across the wave would pinch into points behind its crests).
                float inner = Math.Clamp((v - edge - band) * across * EdgeTexelsPerUnit + 0.5f, 0f, 1f);
                var c = Color.Lerp(Edge, Fill, inner);
                // See-through texels keep the edge's colour, so that filtering never darkens the rim.
                pixels[y * w + x] = c with { a = alpha };
            }
        }
        tex.SetPixels(pixels);
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), EdgeTexelsPerUnit);
    }
}
