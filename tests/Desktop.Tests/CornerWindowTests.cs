using Blockwalk.Engine;
using Blockwalk.Game.Lines;
using Blockwalk.Game.Settings;
using Blockwalk.Game.Worlds;
using static Blockwalk.Desktop.Tests.PromotionWindowTests;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The grown-ups' corner in the real program: the gear, the sum, the card drawn in two languages, and the settings
/// a grown-up chose there holding at the next start; and what the command line says winning for one run.
/// </summary>
public class CornerWindowTests
{
    private static string NewDataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "blockwalk-corner-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A profile in the data folder, written the game's own way.</summary>
    private static void WriteProfile(string dataDir, string name)
    {
        using var host = new HeadlessHost(new RuntimeOptions { PersistentDataPath = dataDir }).Enter();
        var profile = ProfileData.CreateNew(name, new Color(0, 0, 1, 1), true, new (string, IReadOnlyList<bool>)[] { ("Meadow", new[] { false, true }) });
        Assert.True(ProfileFiles.Create(profile));
    }

    private static ButtonLine CornerButton(GameProcess game, string button) =>
        game.WaitFor<ButtonLine>(l => l.Screen == ScreenNames.GrownUpsCorner && l.Button == button);

    [Fact]
    public void The_gear_asks_the_sum_then_opens_the_corner_whose_language_holds_after_a_restart()
    {
        var dataDir = NewDataFolder();
        try
        {
            WriteProfile(dataDir, "Ana");
            File.WriteAllText(Path.Combine(dataDir, GameSettings.FileName), "language=French\nmusic=off\n");
            var env = new Dictionary<string, string> { ["BLOCKWALK_DATA_DIR"] = dataDir };
            using (var game = GameProcess.Start(env))
            {
                var gear = game.WaitFor<ButtonLine>(l => l.Screen == ScreenNames.ProfileScreen && l.Button == "settings", 60000);
                game.FindWindow();
                Assert.Contains("Settings: language=French music=off sounds=on fullscreen=off", game.LogLines);
                Assert.Contains(new TextsLine("French"), game.Said<TextsLine>());

                Press(game, gear.At, gear.Picture);
                var asked = game.WaitFor<ParentalGateLine>();
                var answers = game.WaitFor<ShownLine>(l => l.What == ScreenNames.CornerGate);
                Thread.Sleep(300);
                X.Screenshot("corner-gate");
                Press(game, RightAnswer(asked, answers), gear.Picture);
                var japanese = CornerButton(game, "language Japanese");
                game.WaitFor(new ScreenLine(ScreenNames.GrownUpsCorner, Ready: true));
                Thread.Sleep(500);
                var french = X.Screenshot("corner-French");

                Press(game, japanese.At, japanese.Picture);
                game.WaitFor(new TextsLine("Japanese"));
                Thread.Sleep(700);
                var shot = X.Screenshot("corner-Japanese");
                // The card's words changed: the two pictures differ where the labels are, not only by a few pixels.
                Assert.Equal((french.Width, french.Height), (shot.Width, shot.Height));
                var a = french.GetPixels();
                var b = shot.GetPixels();
                int differ = 0;
                for (int i = 0; i < a.Length; i++)
                    if (Math.Abs(a[i].r - b[i].r) + Math.Abs(a[i].g - b[i].g) + Math.Abs(a[i].b - b[i].b) > 0.3f) differ++;
                Assert.True(differ > a.Length / 400, $"only {differ} pixels changed with the language");

                // The window itself goes fullscreen at the press.
                var fullscreen = CornerButton(game, "fullscreen");
                Press(game, fullscreen.At, fullscreen.Picture);
                game.WaitForExact("Fullscreen on");
                Assert.DoesNotContain(game.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
            }
            var saved = File.ReadAllLines(Path.Combine(dataDir, GameSettings.FileName));
            Assert.Equal(new[] { "language=Japanese", "music=off", "sounds=on", "fullscreen=on" }, saved);

            // The next start plays in the language chosen, unless the command line names another for that run.
            using (var again = GameProcess.Start(env, "--frames", "20"))
            {
                Assert.True(again.WaitForExit(60000));
                Assert.Contains(new TextsLine("Japanese"), again.Said<TextsLine>());
                Assert.Contains("Fullscreen on", again.LogLines);
            }
            using (var once = GameProcess.Start(env, "--frames", "20", "--lang", "German"))
            {
                Assert.True(once.WaitForExit(60000));
                Assert.Contains(new TextsLine("German"), once.Said<TextsLine>());
            }
            using (var windowed = GameProcess.Start(env, "--frames", "20", "--window"))
            {
                Assert.True(windowed.WaitForExit(60000));
                Assert.DoesNotContain("Fullscreen on", windowed.LogLines);
            }
            Assert.Equal(saved, File.ReadAllLines(Path.Combine(dataDir, GameSettings.FileName)));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    public static TheoryData<string, string[], string> Restarts => new()
    {
        // the saved file, the command line, what the run starts with: language, music, sounds, fullscreen, muted
        { "", Array.Empty<string>(), "- 1 1 False False" },
        { "language=Russian\nmusic=off\nsounds=off\nfullscreen=on\n", Array.Empty<string>(), "Russian 0 0 True False" },
        { "language=Russian\nmusic=off\nfullscreen=on\n", new[] { "--lang", "Italian", "--window" }, "Italian 0 1 False False" },
        { "fullscreen=off\n", new[] { "--fullscreen", "--mute" }, "- 1 1 True True" },
        // A file that is not ours: the defaults, and one warning.
        { "music=loud\n", Array.Empty<string>(), "- 1 1 False False" },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_run_starts_with_the_saved_settings_and_the_command_line_wins_for_that_run(string file, string[] args, string expected)
    {
        var dataDir = NewDataFolder();
        try
        {
            if (file.Length > 0) File.WriteAllText(Path.Combine(dataDir, GameSettings.FileName), file);
            var game = new Blockwalk.Game.BlockwalkGame(LaunchOptions.Parse(args).Game, dataDir);
            var runtime = game.CreateRuntime();
            string Volume(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(expected, $"{runtime.LanguageOverride ?? "-"} {Volume(AudioSettings.MusicVolume)} {Volume(AudioSettings.EffectsVolume)} {game.StartsFullscreen(GameSettings.Current)} {AudioSettings.Muted}");
            Assert.Equal(runtime.Fullscreen, game.StartsFullscreen(GameSettings.Current));
            Assert.Equal(file.Contains("loud", StringComparison.Ordinal) ? 1 : 0, runtime.Log.Warnings.Count(w => w.Contains(GameSettings.FileName, StringComparison.Ordinal)));
            runtime.Shutdown();
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
