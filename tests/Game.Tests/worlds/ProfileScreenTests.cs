/*
 * Presses the real profile screen in a headless host and checks the result both in the widgets and
 * in the XML files under ProfileFiles.Folder. A test calls Open first: it writes the starting
 * profiles to disk, builds the screen over them and runs two frames, and until then the shared
 * screen field is null. Taps, typed text and holds then go in through the host, and a step of the
 * host lets a frame handle them before the outcome is read. Expected colours come from Palette,
 * whose order must match the order in which the screen offers its colours.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Presentation;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Worlds;
using LangImporter;

namespace Blockwalk.Game.Tests.Worlds;

/// <summary>The profile screen as the game builds it, pressed through the interface's touch routing.</summary>
public sealed class ProfileScreenTests : IDisposable
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so frame times add up without rounding: 16
    /// frames are one second exactly, which the long-press test depends on.
    /// </summary>
    private readonly HeadlessHost host = new HeadlessHost(frameTime: 1f / 16).Enter();
    /// <summary>
    /// Set by Open. Shown, TypeName and PressEnter's callers all need it, so Open has to come first
    /// in a test.
    /// </summary>
    private ProfileScreenParts screen = null!;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Red, blue, yellow, magenta, green, by the index that Open and the inline data use. The
    /// values are compared exactly with what the screen shows, so yellow is spelled out as 235/255
    /// and 4/255 rather than rounded. Reordering breaks the tests that expect index 0 to be offered
    /// first and index 4 fifth.
    /// </summary>
    private static readonly Color[] Palette =
    {
        new(1, 0, 0, 1), new(0, 0, 1, 1), new(1, 0.92156863f, 0.015686275f, 1), new(1, 0, 1, 1), new(0, 1, 0, 1),
    };

    /// <summary>
    /// Profiles go to disk before the screen is built, so the screen meets them as files, as on a
    /// normal start. The colour is an index into Palette, 0 to 4.
    /// </summary>
    private void Open(params (string name, int colour, bool easy)[] profiles)
    {
        // Needed even with no profiles: several tests list this folder afterwards, and
        // Directory.GetFiles throws when the folder is missing.
        ProfileFiles.EnsureFolder();
        foreach (var (name, colour, easy) in profiles)
        {
            // One world with two levels, the second locked, in step with the WorldManager set up
            // below.
            var p = ProfileData.CreateNew(name, Palette[colour], easy, new (string, IReadOnlyList<bool>)[] { ("Meadow", new[] { false, true }) });
            // Leaves a different mark in each difficulty: level 1 done in the first, level 2
            // unlocked in the second. The rename test looks for both, so progress lost or swapped
            // between the difficulties would show.
            p.difficultyData![0].worldData![0].infosLevels![0].isDone = true;
            p.difficultyData[1].worldData![0].infosLevels![1].isLocked = false;
            // Stops here if the file was not written, instead of failing later on a screen that
            // lacks a profile.
            Assert.True(ProfileFiles.Create(p));
        }
        screen = ProfileScreen.Build();
        var worlds = new GameObject("WorldManager").AddComponent<WorldManager>();
        // The same world as in the written profiles. The test that saves a brand new profile
        // expects its levels to come out unlocked, locked, as laid down here.
        worlds.worldInfos = new[]
        {
            new WorldManager.WorldInfos
            {
                worldName = "Meadow",
                levelsInfos = new[] { new WorldManager.LevelsInfos { levelName = "Meadow_1" }, new WorldManager.LevelsInfos { levelName = "Meadow_2", defaultLocked = true } },
            },
        };
        // Handed over before the first frame runs and before anything can be pressed.
        screen.Save.WorldManager = worlds.GameObject;
        host.RunFrames(2);
    }

    /// <summary>
    /// Presses a point on the screen, not the component: the touch goes to whatever the interface
    /// finds there, so a control that is covered does not react.
    /// </summary>
    private void Tap(Component c) => host.Tap(Centre(c));

    /// <summary>
    /// Worked out from the rectangle at the moment of the call: x 100 and width 40 give 120. The
    /// component needs a UIRect on its own object, or this throws.
    /// </summary>
    private static Vector2 Centre(Component c)
    {
        var r = c.GetComponent<UIRect>()!.ScreenRect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    /// <summary>
    /// Read afresh at each use, so it follows the last frame. With no profile it is the translated
    /// invitation to create one, not a name.
    /// </summary>
    private string Shown => ProfileSlider.ShownName(screen.ProfileButton);

    /// <summary>
    /// Replaces whatever the field holds. The tap gives it the focus, the deletions get a frame of
    /// their own, and the new text is handled in the next; an empty name just leaves the field
    /// cleared.
    /// </summary>
    private void TypeName(string name)
    {
        Tap(screen.NameField);
        // 40 is more than the 24 letters the field takes, so a full name is cleared too.
        for (int i = 0; i < 40; i++) host.Runtime.Input.PressEditKey(EditKey.Backspace);
        host.Step();
        host.Type(name);
        host.Step();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void The_face_keeps_its_own_colours_on_a_button_tinted_in_the_profiles_colour(int colour)
    {
        // The tint once darkened the face with the rest of the picture: on blue it was a dark hole.
        Open(("Zoe", colour, true));
        // Opens the editor, so that the name field is on the screen beside the profile button and
        // both can be measured.
        Tap(screen.Add);
        host.Step();
        foreach (var button in new[] { screen.ProfileButton, screen.NameField.GameObject })
        {
            var picture = button.GetComponent<UIImage>()!;
            var face = button.Transform.Find("Face")!.GameObject.GetComponent<UIImage>()!;
            // White means drawn without a tint. The picture under it must not be white, or the
            // face keeping its colours would prove nothing.
            Assert.Equal(Color.White, face.DrawColor);
            Assert.NotEqual(Color.White, picture.DrawColor);
            // Over the picture's own face: centred on it, as wide as it, and see-through outside its circle.
            Rect b = picture.UIRect.ScreenRect, f = face.UIRect.ScreenRect;
            // The places are fractions of a picture 512 wide. Drawn at that width, the face is
            // centred 80 from the left edge and is 116 wide, so it runs from 22 to 138. Both
            // checks compare to one decimal.
            Assert.Equal(b.x + b.width * 80f / 512f, f.x + f.width / 2, 1);
            Assert.Equal(b.width * 116f / 512f, f.width, 1);
            var tex = face.Sprite!.Texture;
            // Halfway between the left edge and the centre, so inside the circle; the corner pixel
            // read further down lies outside it.
            var cheek = tex.GetPixel(tex.Width / 4, tex.Height / 2);
            Assert.True(cheek.r > 0.9f && cheek.g < 0.7f && cheek.b < 0.5f && cheek.a > 0.99f, $"the face is not orange: {cheek}");
            Assert.Equal(0f, tex.GetPixel(0, 0).a);
        }
    }

    [Fact]
    public void With_no_profile_the_button_asks_for_one_and_play_opens_the_editor_for_a_new_profile()
    {
        Open();
        Assert.Equal(DictionnaryBase.instance.LabelToText(Keys.CREAT_PROFILE), Shown);
        Assert.False(screen.Slider.FacileStar!.ActiveSelf);
        Assert.False(screen.Slider.DifficileStars!.ActiveSelf);

        Tap(screen.Play);
        Assert.True(screen.EditorWindow.ActiveSelf);
        Assert.Equal("", screen.NameField.Text);
        // No colour is taken yet, so the first of the palette is offered.
        Assert.Equal(Palette[0], screen.NameField.NormalColor);
        // The empty field shows the translated "name" placeholder and cannot be saved yet.
        Assert.Equal(DictionnaryBase.instance.LabelToText(Keys.NAME), ((UIText)screen.NameField.Placeholder!).Text);
        Assert.False(screen.Save.GetComponent<UIButton>()!.Interactable);

        TypeName("Zoé");
        Tap(screen.Save);
        Assert.False(screen.EditorWindow.ActiveSelf);
        host.Step();
        Assert.Equal("Zoé", Shown);
        var saved = ProfileData.Load(ProfileFiles.PathOf("Zoé"))!;
        Assert.True(saved.isEasy);
        // The profile was saved as easy, yet the second difficulty is filled in as well: a new
        // profile carries the levels of both from the start.
        Assert.Equal(new[] { false, true }, saved.difficultyData![1].worldData![0].infosLevels!.Select(l => l.isLocked));
    }

    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, true, false, true)]
    [InlineData(2, true, true, true)]
    [InlineData(4, true, true, true)]
    [InlineData(5, false, true, true)]
    public void Add_shows_below_five_profiles_next_from_two_and_edit_from_one(int count, bool add, bool next, bool edit)
    {
        // Profile i takes colour i, so no two share one, and five profiles use up the palette.
        Open(Enumerable.Range(0, count).Select(i => ("P" + i, i, true)).ToArray());
        Assert.Equal((add, next, edit), (screen.Add.GameObject.ActiveSelf, screen.Next.GameObject.ActiveSelf, screen.Edit.GameObject.ActiveSelf));
    }

    [Fact]
    public void Saving_a_fifth_hides_add_and_deleting_one_by_a_long_press_shows_it_again()
    {
        Open(("A", 0, true), ("B", 1, false), ("C", 2, true), ("D", 3, true));
        Tap(screen.Add);
        // Four colours are taken: the new profile is offered the fifth.
        Assert.Equal(Palette[4], screen.NameField.NormalColor);
        TypeName("E");
        Tap(screen.Save);
        host.Step();
        Assert.False(screen.Add.GameObject.ActiveSelf);
        Assert.Equal("E", Shown);

        Tap(screen.Edit);
        // Taken while the editor is open and used again for the second hold.
        var delete = Centre(screen.Delete);

        // 16 frames of 1/16 second. The hold has to last longer than a second, so reaching it
        // exactly must not delete.
        host.BeginTouch(0, delete);
        host.RunFrames(16); // exactly one second held: nothing happens
        host.EndTouch(0, delete);
        host.Step();
        Assert.True(File.Exists(ProfileFiles.PathOf("E")));

        // 24 frames are one and a half seconds, clearly past the limit.
        host.BeginTouch(0, delete);
        host.RunFrames(24);
        host.EndTouch(0, delete);
        host.RunFrames(2);
        Assert.False(File.Exists(ProfileFiles.PathOf("E")));
        Assert.False(screen.EditorWindow.ActiveSelf);
        Assert.True(screen.Add.GameObject.ActiveSelf);
        Assert.Equal(screen.Profiles.listProfiles[0].name, Shown);
        // The deleted profile had the fifth colour, which must be free again for the next one.
        Assert.False(screen.Slider.isTaken[4]);
    }

    [Fact]
    public void Next_steps_through_the_profiles_and_wraps_with_the_right_marker()
    {
        Open(("A", 0, true), ("B", 1, false));
        var order = new List<string>();
        var markers = new List<bool>();
        // Three readings over two profiles: the third must be the first again. The order of the
        // two is left open, so the names are compared with each other.
        for (int i = 0; i < 3; i++)
        {
            order.Add(Shown);
            markers.Add(screen.Slider.FacileStar!.ActiveSelf && !screen.Slider.DifficileStars!.ActiveSelf);
            Tap(screen.Next);
        }
        Assert.Equal(order[0], order[2]);
        Assert.NotEqual(order[0], order[1]);
        // A is the easy one and B is not, so the easy marker alone must be showing exactly where
        // the name is A, whichever comes first.
        Assert.Equal(order.Select(n => n == "A"), markers);
        Assert.Equal(screen.Profiles.listProfiles.First(p => p.name == Shown).color, screen.ProfileButton.GetComponent<UIButton>()!.NormalColor);
        // What the screen shows only: each profile's progress is read from its file once it is chosen.
        Assert.All(screen.Profiles.listProfiles, p => Assert.Null(p.difficultyData));
    }

    [Theory]
    [InlineData(0, false)] // red
    [InlineData(1, false)] // blue
    [InlineData(2, true)] // yellow
    [InlineData(3, false)] // magenta
    [InlineData(4, true)] // green
    public void The_name_is_written_dark_on_the_light_colours_and_white_on_the_others(int colour, bool dark)
    {
        Open(("Ana", colour, true));
        var ink = dark ? ProfileSlider.DarkName : Color.White;
        // The name is the button's first child; moving it in the hierarchy breaks this lookup.
        Assert.Equal(ink, screen.ProfileButton.Transform.GetChild(0).GameObject.GetComponent<UIText>()!.Color);
        Tap(screen.Edit);
        Assert.Equal(ink, screen.NameField.TextColor);
        // The placeholder follows the same ink, only fainter.
        Assert.Equal(ink with { a = 0.8f }, ((UIText)screen.NameField.Placeholder!).Color);
    }

    [Fact]
    public void Renaming_keeps_both_difficulties_progress_in_one_file_under_the_new_name()
    {
        Open(("Ana", 0, true));
        // The profile button itself opens the editor on the shown profile, just as Edit does.
        Tap(screen.ProfileButton.GetComponent<UIButton>()!);
        Assert.Equal("Ana", screen.NameField.Text);
        TypeName("Anna");
        Tap(screen.Hard);
        Tap(screen.Save);
        host.Step();

        // Exactly one file: the old name's file has to be gone, not left beside the new one.
        Assert.Equal(new[] { "Anna.xml" }, Directory.GetFiles(ProfileFiles.Folder, "*.xml").Select(Path.GetFileName));
        var renamed = ProfileData.Load(ProfileFiles.PathOf("Anna"))!;
        Assert.False(renamed.isEasy);
        // The two marks that Open made, one in each difficulty.
        Assert.True(renamed.difficultyData![0].worldData![0].infosLevels![0].isDone);
        Assert.False(renamed.difficultyData[1].worldData![0].infosLevels![1].isLocked);
        Assert.Equal("Anna", Shown);
    }

    [Fact]
    public void Typing_after_a_tap_on_the_colour_or_a_difficulty_still_writes_the_name()
    {
        Open();
        Tap(screen.Add);
        host.Type("Li");
        host.Step();
        // No tap on the name field between the pieces: the letters arrive only if the field kept
        // the focus through the presses of the other buttons.
        Tap(screen.Colour);
        host.Type("n");
        host.Step();
        Tap(screen.Hard);
        host.Type("a");
        host.Step();
        Assert.Equal("Lina", screen.NameField.Text);
        Assert.True(screen.NameField.IsFocused);
    }

    [Fact]
    public void A_name_another_profile_has_is_refused_with_a_shake_and_both_files_stay()
    {
        Open(("Ana", 0, true), ("Bob", 1, true));
        // Path and full text of each file, so that a changed, added or missing file shows when it
        // is compared again.
        var before = Directory.GetFiles(ProfileFiles.Folder, "*.xml").ToDictionary(f => f, File.ReadAllText);
        while (Shown != "Bob") Tap(screen.Next);
        Tap(screen.Edit);
        TypeName("Ana");
        Tap(screen.Save);

        Assert.True(screen.EditorWindow.ActiveSelf);
        Assert.True(screen.NameField.GetComponent<RefusalShake>()!.Showing);
        // The refusal's sound, for a child who does not look.
        var sound = screen.NameField.GetComponent<AudioSource>()!;
        Assert.True(sound.IsPlaying);
        Assert.Equal("Refusal", sound.Clip!.Name);
        // Red as drawn, over the field's tint in the profile's colour (blue here), also a frame later; then white and
        // red in turn, which shows on a field that is red itself.
        var field = screen.NameField.GetComponent<UIImage>()!;
        Assert.Equal(RefusalShake.Red, field.DrawColor);
        host.Step();
        Assert.Equal(RefusalShake.Red, field.DrawColor);
        // Gathers the colours drawn until the shake ends. Each is read before the step, so the
        // field's state after the shake is not among them, and the set must hold just these two.
        var seen = new HashSet<Color>();
        while (screen.NameField.GetComponent<RefusalShake>()!.Showing)
        {
            seen.Add(field.DrawColor);
            host.Step();
        }
        Assert.Equal(new HashSet<Color> { RefusalShake.Red, Color.White }, seen);
        host.RunSeconds(0.2f);
        Assert.Equal(screen.NameField.NormalColor, field.DrawColor);
        Assert.Equal(before, Directory.GetFiles(ProfileFiles.Folder, "*.xml").ToDictionary(f => f, File.ReadAllText));

        // A new profile under a taken name is refused too.
        host.PressBack();
        // Closes the editor, which the refusal left open, so that Add can be tapped.
        host.Step();
        Tap(screen.Add);
        TypeName("Bob");
        Tap(screen.Save);
        Assert.True(screen.EditorWindow.ActiveSelf);
        Assert.Equal(before, Directory.GetFiles(ProfileFiles.Folder, "*.xml").ToDictionary(f => f, File.ReadAllText));
    }

    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("a/b")]
    [InlineData("")]
    public void Names_that_cannot_name_a_file_cannot_be_saved(string name)
    {
        Open();
        Tap(screen.Add);
        TypeName(name);
        Assert.False(screen.Save.GetComponent<UIButton>()!.Interactable);
        // Called directly, past the greyed button: Save has to refuse the name by itself as well.
        screen.Save.Save();
        Assert.Empty(Directory.GetFiles(ProfileFiles.Folder, "*.xml"));
    }

    [Fact]
    public void The_name_placeholder_text_cannot_be_saved()
    {
        Open();
        Tap(screen.Add);
        // Typed as a real name, the translated word for "name" still counts as none.
        TypeName(DictionnaryBase.instance.LabelToText(Keys.NAME));
        Assert.False(screen.Save.GetComponent<UIButton>()!.Interactable);
    }

    private void PressEnter()
    {
        // The key only waits in the input until the step handles it.
        host.Runtime.Input.PressEditKey(EditKey.Enter);
        host.Step();
    }

    /// <summary>
    /// Sorted by ordinal, because Directory.GetFiles promises no order. Read from the disk at each
    /// use.
    /// </summary>
    private string[] Files => Directory.GetFiles(ProfileFiles.Folder, "*.xml").Select(f => Path.GetFileName(f)!).OrderBy(f => f, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// A name is saved without the spaces around it; spaces alone (also the wide space of Chinese and Japanese
    /// keyboards) are no name, and a name that is another profile's once trimmed is refused. The tick and Enter
    /// give the same answer: Enter shakes the field where the tick is greyed.
    /// </summary>
    [Theory]
    [InlineData("  Lou  ", "tick", "Lou")]
    [InlineData("  Lou  ", "enter", "Lou")]
    [InlineData("   ", "tick", null)]
    [InlineData("   ", "enter", null)]
    [InlineData("\u3000\u3000", "enter", null)]
    [InlineData("", "enter", null)]
    [InlineData(" Ana ", "tick", null)]
    [InlineData(" Ana ", "enter", null)]
    public void A_new_name_is_trimmed_and_the_tick_and_enter_give_the_same_answer(string typed, string way, string? saved)
    {
        Open(("Ana", 0, true));
        Tap(screen.Add);
        TypeName(typed);
        // Greyed on no name; a taken name is refused when pressed.
        Assert.Equal(typed.Trim().Length > 0, screen.Save.GetComponent<UIButton>()!.Interactable);
        // Trim also strips the wide space U+3000, so two of them count as no name. " Ana " trims
        // to three letters, so its tick stays lit and the refusal comes on the press.
        if (way == "tick") Tap(screen.Save);
        else PressEnter();
        host.Step();

        if (saved is null)
        {
            Assert.Equal(new[] { "Ana.xml" }, Files);
            Assert.True(screen.EditorWindow.ActiveSelf);
            // The tick cannot be pressed on no name; every other refusal shows.
            Assert.Equal(way == "enter" || typed.Trim() == "Ana", screen.NameField.GetComponent<RefusalShake>()!.Showing);
        }
        else
        {
            Assert.Equal(new[] { "Ana.xml", saved + ".xml" }, Files);
            Assert.Equal(saved, ProfileData.Load(ProfileFiles.PathOf(saved))!.name);
            Assert.False(screen.EditorWindow.ActiveSelf);
            Assert.Equal(saved, Shown);
        }
    }

    [Fact]
    public void Enter_saves_a_rename_and_a_rename_to_a_taken_name_keeps_the_editor_open_with_the_refusal()
    {
        Open(("Ana", 0, true), ("Bob", 1, true));
        while (Shown != "Bob") Tap(screen.Next);
        Tap(screen.Edit);
        // Equal to the other profile's name only after trimming, so the comparison must use the
        // trimmed text.
        TypeName("Ana  ");
        PressEnter();
        Assert.True(screen.EditorWindow.ActiveSelf);
        Assert.True(screen.NameField.GetComponent<RefusalShake>()!.Showing);
        Assert.Equal(new[] { "Ana.xml", "Bob.xml" }, Files);

        // The refused editor is still open on Bob; this goes on from there without opening it
        // again.
        TypeName("Bea");
        PressEnter();
        host.Step();
        Assert.False(screen.EditorWindow.ActiveSelf);
        Assert.Equal(new[] { "Ana.xml", "Bea.xml" }, Files);
        Assert.Equal("Bea", Shown);
    }

    /// <summary>In the editor of any profile, every press of the colour button shows a colour the name field did not have.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_press_of_the_colour_button_shows_another_colour(int own)
    {
        // Bob holds the next colour round the palette (for own 4 that is 0). The presses must
        // still pass through it, since all five colours are expected.
        Open(("Ana", own, true), ("Bob", (own + 1) % 5, true));
        while (Shown != "Ana") Tap(screen.Next);
        Tap(screen.Edit);
        Assert.Equal(Palette[own], screen.NameField.NormalColor);
        // Starts with the profile's own colour, so five presses give six entries: five different
        // ones and the first again.
        var seen = new List<Color> { screen.NameField.NormalColor };
        for (int press = 0; press < 5; press++)
        {
            Tap(screen.Colour);
            Assert.NotEqual(seen[^1], screen.NameField.NormalColor);
            seen.Add(screen.NameField.NormalColor);
        }
        // Round the whole palette and back to the profile's own colour.
        Assert.Equal(5, seen.Distinct().Count());
        Assert.Equal(Palette[own], seen[^1]);
    }

    [Fact]
    public void A_full_name_field_shakes_at_the_letter_it_does_not_take()
    {
        Open();
        Tap(screen.Add);
        var shake = screen.NameField.GetComponent<RefusalShake>()!;
        host.Type(new string('a', 24));
        host.Step();
        Assert.Equal(24, screen.NameField.Text.Length);
        // The 24th letter still fits; only the next one is refused.
        Assert.False(shake.Showing);
        host.Type("b");
        host.Step();
        Assert.Equal(new string('a', 24), screen.NameField.Text);
        Assert.True(shake.Showing);
    }

    /// <summary>
    /// The bin deletes after a hold of more than a second: while it is held a ring round it fills over that second,
    /// drawn filled as far as the hold has gone; a tap shows no ring, and a release before the second hides it.
    /// </summary>
    [Fact]
    public void Holding_the_bin_fills_a_ring_over_the_second_and_a_tap_shows_none()
    {
        Open(("Ana", 0, true), ("Bob", 1, true));
        while (Shown != "Ana") Tap(screen.Next);
        Tap(screen.Edit);
        var ring = screen.Delete.Ring!;
        var bin = Centre(screen.Delete);

        // A single frame, 1/16 second, stands for a tap.
        host.BeginTouch(0, bin);
        host.Step();
        host.EndTouch(0, bin);
        host.Step();
        Assert.False(ring.GameObject.ActiveInHierarchy);

        host.BeginTouch(0, bin);
        host.Step();
        Assert.False(ring.GameObject.ActiveInHierarchy); // no flash of a ring for what may still be a tap
        // With the frame before it, the hold is now about 0.56 seconds, inside the range below.
        host.RunSeconds(0.5f);
        Assert.True(ring.GameObject.ActiveInHierarchy);
        Assert.InRange(ring.Fraction, 0.4f, 0.65f);
        int half = FilledPixels(ring);
        // About 1.16 seconds in all: past the second, where the fraction must stop at 1 and not
        // run on.
        host.RunSeconds(0.6f);
        Assert.Equal(1f, ring.Fraction);
        int full = FilledPixels(ring);
        // Checks the picture and not only the number: the red pixels at half time must be roughly
        // half of those in the full ring. The range is wide because pixels are counted.
        Assert.InRange(half / (float)full, 0.35f, 0.7f);
        host.EndTouch(0, bin);
        host.Step();
        Assert.False(ring.GameObject.ActiveInHierarchy);
        Assert.False(File.Exists(ProfileFiles.PathOf("Ana")));

        // Let go before the second: the ring goes, the profile stays.
        host.Step();
        Assert.Equal("Bob", Shown);
        Tap(screen.Edit);
        // Uses the position measured in Ana's editor; the bin has to be in the same place for Bob.
        host.BeginTouch(0, bin);
        host.RunSeconds(0.6f);
        Assert.True(ring.GameObject.ActiveInHierarchy);
        host.EndTouch(0, bin);
        host.Step();
        Assert.False(ring.GameObject.ActiveInHierarchy);
        Assert.True(File.Exists(ProfileFiles.PathOf("Bob")));
    }

    /// <summary>
    /// Counts pixels that are nearly opaque and strongly red, so the faint edge and any other
    /// colour are left out. It reads the texture itself, which therefore has to change as the hold
    /// goes on.
    /// </summary>
    private static int FilledPixels(HoldRing ring)
    {
        var texture = ring.GetComponent<UIImage>()!.Sprite!.Texture;
        int n = 0;
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
                if (texture.GetPixel(x, y) is { a: > 0.9f } c && c.r > 0.8f && c.g < 0.4f) n++;
        return n;
    }

    [Fact]
    public void Either_difficulty_button_switches_to_the_other_difficulty()
    {
        Open();
        Tap(screen.Add);
        // The first child of each button is the mark that shows while its difficulty is chosen.
        var easyOn = screen.Easy.Transform.GetChild(0).GameObject;
        var hardOn = screen.Hard.Transform.GetChild(0).GameObject;
        Assert.True(easyOn.ActiveSelf);
        // Easy is already chosen, so pressing it must switch to hard: the buttons act as one
        // toggle, whichever is pressed.
        Tap(screen.Easy);
        Assert.Equal((false, true), (easyOn.ActiveSelf, hardOn.ActiveSelf));
        Tap(screen.Easy);
        Assert.Equal((true, false), (easyOn.ActiveSelf, hardOn.ActiveSelf));
        Tap(screen.Hard);
        Assert.Equal((false, true), (easyOn.ActiveSelf, hardOn.ActiveSelf));
        // The second child of Easy must be showing even while hard is chosen.
        Assert.False(screen.Easy.Transform.GetChild(1).GameObject.ActiveSelf == false);
    }

    [Fact]
    public void An_unreadable_profile_is_left_out_and_the_others_still_show()
    {
        // The broken file is written before Open runs, so the folder has to be made here first.
        ProfileFiles.EnsureFolder();
        // The element is never closed, so this is not well-formed XML and cannot be read.
        File.WriteAllText(ProfileFiles.PathOf("Broken"), "<ProfileData>");
        Open(("Ana", 0, true));
        Assert.Equal(new[] { "Ana" }, screen.Profiles.listProfiles.Select(p => p.name));
        Assert.Equal("Ana", Shown);
        // Left out of the list but not silently: the error names the profile.
        Assert.Contains(host.Log.Errors, e => e.Contains("Broken"));
    }

    [Fact]
    public void The_back_key_closes_the_editor_then_opens_the_quit_panel_then_quits_one_action_per_press()
    {
        Open(("Ana", 0, true));
        Tap(screen.Edit);
        Assert.True(screen.EditorWindow.ActiveSelf);

        host.PressBack();
        host.Step();
        Assert.False(screen.EditorWindow.ActiveSelf);
        Assert.False(screen.QuitPanel.ActiveSelf);
        Assert.False(host.Runtime.QuitRequested);

        host.PressBack();
        host.Step();
        Assert.True(screen.QuitPanel.ActiveSelf);
        Assert.False(host.Runtime.QuitRequested);

        // After No, the next press must open the panel again, not quit.
        Tap(screen.QuitNo);
        Assert.False(screen.QuitPanel.ActiveSelf);
        host.PressBack();
        host.Step();
        Assert.True(screen.QuitPanel.ActiveSelf);
        host.PressBack();
        host.Step();
        Assert.True(host.Runtime.QuitRequested);
        // The back key is pressed four times in this test, and three of these lines are expected.
        Assert.Equal(3, host.Log.Debugs.Count(l => l == "Click by escape"));
        Assert.Contains("Application quit !", host.Log.Infos);
    }

    [Fact]
    public void The_quit_panels_tick_ends_the_game()
    {
        Open();
        // With no editor open, the first press already brings up the quit panel.
        host.PressBack();
        host.Step();
        Tap(screen.QuitYes);
        Assert.True(host.Runtime.QuitRequested);
    }
}
