/*
 * Builds the settings corner of the profile screen as a tree of objects wired together by
 * closures, and hands its controls back to the caller. Build makes a root with its own canvas and
 * one shared click sound, has BuildPanel assemble the settings card, then adds the gate that leads
 * to it. Control runs from the screen's settings button to the gate, and from a right answer to
 * the panel. The handlers here only show or hide objects, play the click or call the SettingsPanel
 * component, which is given its labels, icons and sprites while the card is built.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Lines;
using Blockwalk.Game.Presentation;
using Blockwalk.Game.Promotion;
using Blockwalk.Game.Settings;
using LangImporter;

namespace Blockwalk.Game.Scenes;

/// <summary>The objects of the grown-ups' corner that the scene wires and the tests press.</summary>
public sealed class GrownUpsCornerParts
{
    public required GameObject Root { get; init; }

    /// <summary>The parental gate in front of the corner.</summary>
    public required ParentalCheckManager Gate { get; init; }

    /// <summary>The settings card over the dimmed screen.</summary>
    public required GameObject Panel { get; init; }

    public required SettingsPanel Settings { get; init; }
    /// <summary>
    /// Indexed by the value of Lang: the button at i chooses language i.
    /// </summary>
    public required UIButton[] Languages { get; init; }
    public required UIButton Music { get; init; }
    public required UIButton Sounds { get; init; }
    public required UIButton Fullscreen { get; init; }
    /// <summary>
    /// Works by holding: its handlers sit on press and release, so raising OnClick alone resets
    /// nothing.
    /// </summary>
    public required UIButton Reset { get; init; }
    public required UIButton Close { get; init; }
}

/// <summary>
/// The grown-ups' corner of the profile screen: its gear opens the parental gate (a new sum each time), and a
/// right answer opens the settings card; a wrong one, a press beside the sum or the back key open nothing. Built
/// on a canvas of its own over the profile screen, under the promotion panel.
/// </summary>
public static class GrownUpsCorner
{
    /// <summary>Over the profile screen and its editor, under the promotion panel.</summary>
    public const int SortingOrder = 90;

    private static readonly Color Ink = new(0.23f, 0.17f, 0.24f, 1);

    /// <summary>
    /// Reads the screen's settings button, profile button and back handler at once, so they must
    /// exist before the call. Call it once per screen: each call adds another listener to the
    /// settings button, and one press would then open two gates.
    /// </summary>
    public static GrownUpsCornerParts Build(ProfileScreenParts screen, Transform parent)
    {
        var root = new GameObject("GrownUpsCorner", parent);
        root.AddComponent<UICanvas>().SortingOrder = SortingOrder;
        root.AddComponent<UIRect>().Stretch();
        var click = root.AddComponent<AudioSource>();
        click.Clip = Resources.Load<AudioClip>("Sounds/Button");

        var panel = BuildPanel(root.Transform, screen, click, out var parts);
        var gate = PromotionRegion.BuildGate(root.Transform, click, ScreenNames.CornerGate);
        // The handler captures the panel, so the panel has to be built before the gate. A right
        // answer shows that same panel again instead of building a new one, so its listeners are
        // added only once.
        gate.onGoodAnswer = () => panel.SetActive(true);

        // The back key puts the sum or the card away; meanwhile the profile screen's own (the quit panel) waits.
        var gateBack = gate.GameObject.AddComponent<GoBack>();
        gateBack.toDisable = new GameObject?[] { gate.GameObject };
        gate.GameObject.AddComponent<SuspendWhileShown>().suspended = screen.ScreenBack;
        // Gate and panel each need their own suspender, because the panel can be on the screen
        // when the gate is not.
        panel.AddComponent<SuspendWhileShown>().suspended = screen.ScreenBack;

        screen.Settings.OnClick.AddListener(() => gate.GameObject.SetActive(true));
        return new GrownUpsCornerParts
        {
            Root = root, Gate = gate, Panel = panel, Settings = parts.Settings, Languages = parts.Languages, Music = parts.Music,
            Sounds = parts.Sounds, Fullscreen = parts.Fullscreen, Reset = parts.Reset, Close = parts.Close,
        };
    }

    /// <summary>
    /// Carries the controls out of BuildPanel, whose return value is the panel itself; Build then
    /// joins them with the root and the gate.
    /// </summary>
    private sealed record PanelParts(SettingsPanel Settings, UIButton[] Languages, UIButton Music, UIButton Sounds, UIButton Fullscreen, UIButton Reset, UIButton Close);

    private static GameObject BuildPanel(Transform parent, ProfileScreenParts screen, AudioSource click, out PanelParts parts)
    {
        var panel = new GameObject("Settings Panel", parent);
        panel.AddComponent<UIRect>().Stretch();
        // The dimmed screen takes every press beside the card, so nothing behind it reacts.
        panel.AddComponent<UIImage>().Color = new Color(0.16f, 0.11f, 0.2f, 0.72f);

        var card = new GameObject("Card", panel.Transform);
        // Children anchored to the card's middle have from -650 to 650 across and from -470 to 470
        // in height; a new row must fit in that range.
        card.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1300, 940));
        card.AddComponent<UIImage>().Sprite = Resources.Load<Sprite>("UI/Card");

        var settings = panel.AddComponent<SettingsPanel>();
        settings.profileButton = screen.ProfileButton;
        settings.on = Resources.Load<Sprite>("UI/Button_Yes");
        settings.off = Resources.Load<Sprite>("UI/Button_No");

        var close = Round(card.Transform, "Close", "UI/Button_Back", new Vector2(0, 1), new Vector2(86, -86), 120, raycast: true).GameObject.AddComponent<UIButton>();
        // The click's audio source sits on the root, not on the panel, so hiding the panel does
        // not switch off the source that is still sounding.
        close.OnClick.AddListener(() => { click.Play(); panel.SetActive(false); });
        var back = panel.AddComponent<GoBack>();
        back.toDisable = new GameObject?[] { panel };

        // The language: its globe, its word, and the nine languages each written in itself, the chosen one green.
        Round(card.Transform, "Language Icon", "UI/Button_Language", new Vector2(0.5f, 0.5f), new Vector2(-480, 250), 120, raycast: false);
        settings.languageLabel = Label(card.Transform, "Language Label", new Vector2(-480, 158), new Vector2(260, 56), TextAnchor.MiddleCenter, 40);
        // Lang.Count gives the number of languages, and each index is cast back to Lang, so the
        // enum's values must run from zero without gaps.
        var languages = new UIButton[(int)Lang.Count];
        settings.languageNames = new UIText[languages.Length];
        for (int i = 0; i < languages.Length; i++)
        {
            var key = new GameObject("Language " + (Lang)i, card.Transform);
            // Three keys to a row, filled left to right, then downward. Index 5 is column 2 of row
            // 1: x = -90 + 2 * 280 = 470, y = 320 - 100 = 220. A tenth language would land at y =
            // 20, on top of the music row, so the rows below would have to move.
            key.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(-90 + i % 3 * 280, 320 - i / 3 * 100), new Vector2(260, 80));
            key.AddComponent<UIImage>().Sprite = Resources.Load<Sprite>("UI/Pill");
            languages[i] = key.AddComponent<UIButton>();
            var name = new GameObject("Name", key.Transform);
            name.AddComponent<UIRect>().Stretch(left: 18, right: 18, top: 8, bottom: 8);
            var text = name.AddComponent<UIText>();
            text.FontSize = 38;
            text.BestFit = true;
            text.Color = Ink;
            text.RaycastTarget = false;
            settings.languageNames[i] = text;
            // A for loop has one variable for all its turns. Without this copy every handler would
            // pass the value left after the loop, which is past the last language.
            int index = i;
            languages[i].OnClick.AddListener(() => { click.Play(); settings.ChooseLanguage(index); });
        }
        settings.languages = languages;

        // Music, sounds and fullscreen: a row each, its picture, its word and a tick or a cross; the whole row presses.
        UIButton Toggle(string name, string icon, float y, out UIText label, out UIImage picture, out UIImage state)
        {
            var row = new GameObject(name, card.Transform);
            row.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(1120, 118));
            // Draws nothing, but gives the row's button a surface to press. The icon, label and
            // state take no raycasts, so they do not stand between the finger and the row.
            row.AddComponent<UIImage>().Color = Color.Clear;
            var button = row.AddComponent<UIButton>();
            // The row is 1120 wide, so 80 from its left edge is x = -480 on the card, in one
            // column with the language globe.
            picture = Round(row.Transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(80, 0), 110, raycast: false);
            label = Label(row.Transform, "Label", new Vector2(-120, 0), new Vector2(600, 80), TextAnchor.MiddleLeft, 46, anchor: new Vector2(0.5f, 0.5f));
            state = Round(row.Transform, "State", "UI/Button_Yes", new Vector2(1, 0.5f), new Vector2(-90, 0), 100, raycast: false);
            return button;
        }
        // The rows stand 125 apart and are 118 high, which leaves 7 between them; a smaller step
        // would make their press areas overlap.
        var music = Toggle("Music", "UI/Button_Music", 20, out var musicLabel, out var musicIcon, out var musicState);
        var sounds = Toggle("Sounds", "UI/Button_Sounds", -105, out var soundsLabel, out var soundsIcon, out var soundsState);
        var fullscreen = Toggle("Fullscreen", "UI/Button_Fullscreen", -230, out var fullscreenLabel, out var fullscreenIcon, out var fullscreenState);
        (settings.musicLabel, settings.musicIcon, settings.musicState) = (musicLabel, musicIcon, musicState);
        (settings.soundsLabel, settings.soundsIcon, settings.soundsState) = (soundsLabel, soundsIcon, soundsState);
        (settings.fullscreenLabel, settings.fullscreenIcon, settings.fullscreenState) = (fullscreenLabel, fullscreenIcon, fullscreenState);
        // The setting changes before the click plays, so the click is played under the new setting
        // and not the old one.
        music.OnClick.AddListener(() => { settings.ToggleMusic(); click.Play(); });
        sounds.OnClick.AddListener(() => { settings.ToggleSounds(); click.Play(); });
        fullscreen.OnClick.AddListener(() => { click.Play(); settings.ToggleFullscreen(); });

        // The shown profile's progress: the button is held for more than a second, as the editor's bin.
        var resetRow = new GameObject("Reset Row", card.Transform);
        // Spans -301 to -419, just below the fullscreen row's lower edge at -289 and 51 above the
        // card's own.
        resetRow.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -360), new Vector2(1120, 118));
        var resetImage = Round(resetRow.Transform, "Reset", "UI/Button_Reset", new Vector2(0, 0.5f), new Vector2(80, 0), 110, raycast: true);
        var reset = resetImage.GameObject.AddComponent<UIButton>();
        var ring = new GameObject("HoldRing", resetImage.Transform);
        var ringImage = ring.AddComponent<UIImage>();
        // The ring is a child of the button and larger than it, 136 against 110, so it must take
        // no raycasts or it could catch the pointer during the hold.
        ringImage.RaycastTarget = false;
        ringImage.UIRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(136, 136));
        settings.ring = ring.AddComponent<HoldRing>();
        ring.SetActive(false);
        // Both ends of the press are passed on, because a hold can only be told from a tap by
        // knowing when the finger lifts.
        reset.OnPress.AddListener(settings.PressReset);
        reset.OnRelease.AddListener(settings.ReleaseReset);
        settings.resetLabel = Label(resetRow.Transform, "Label", new Vector2(-120, 0), new Vector2(600, 80), TextAnchor.MiddleLeft, 40, anchor: new Vector2(0.5f, 0.5f));
        settings.resetName = Label(resetRow.Transform, "Profile", new Vector2(340, 0), new Vector2(300, 80), TextAnchor.MiddleRight, 44, anchor: new Vector2(0.5f, 0.5f));
        var done = Round(resetRow.Transform, "Done", "UI/Button_Yes", new Vector2(1, 0.5f), new Vector2(-90, 0), 100, raycast: false);
        settings.resetDone = done.GameObject;
        settings.resetRow = resetRow;

        var announcer = card.AddComponent<ButtonAnnouncer>();
        announcer.Screen = ScreenNames.GrownUpsCorner;
        // The names are made from the same index as the buttons, so each line names the language
        // its button chooses.
        announcer.Buttons.AddRange(languages.Select((b, i) => ("language " + (Lang)i, b)));
        announcer.Buttons.AddRange(new[] { ("music", music), ("sounds", sounds), ("fullscreen", fullscreen), ("reset", reset), ("close", close) });

        panel.SetActive(false);
        parts = new PanelParts(settings, languages, music, sounds, fullscreen, reset, close);
        return panel;
    }

    /// <summary>
    /// Places a picture by its centre in a square of the given size; the kept aspect stops one that
    /// is not square from being stretched. Pass raycast as true only where the picture itself is
    /// the button.
    /// </summary>
    private static UIImage Round(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, float size, bool raycast)
    {
        var image = new GameObject(name, parent).AddComponent<UIImage>();
        image.Sprite = Resources.Load<Sprite>(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = raycast;
        image.UIRect.Place(anchor, position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        return image;
    }

    /// <summary>
    /// Without an anchor the label is placed from its parent's middle. The text is left empty here:
    /// the caller keeps the returned label so that its words can be set later.
    /// </summary>
    private static UIText Label(Transform parent, string name, Vector2 position, Vector2 size, TextAnchor alignment, int fontSize, Vector2? anchor = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UIRect>().Place(anchor ?? new Vector2(0.5f, 0.5f), position, size);
        var text = go.AddComponent<UIText>();
        text.FontSize = fontSize;
        text.BestFit = true;
        text.Alignment = alignment;
        text.Color = Ink;
        text.RaycastTarget = false;
        return text;
    }
}
