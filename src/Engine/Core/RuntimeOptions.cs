namespace Blockwalk.Engine;

/// <summary>How a host sets up a run: folders, platform services, random seed, picture size.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The shipped resources; by default the "Resources" folder beside the program.</summary>
    public string? ResourcesRoot { get; set; }

    /// <summary>Where profiles and caches go; by default $BLOCKWALK_DATA_DIR, else $XDG_DATA_HOME/Blockwalk, else ~/.local/share/Blockwalk.</summary>
    public string? PersistentDataPath { get; set; }

    /// <summary>The application's data folder; by default the program's folder.</summary>
    public string? DataPath { get; set; }

    public IPlatformServices? Platform { get; set; }

    /// <summary>Overrides the device's language (the program's --lang option).</summary>
    public string? LanguageOverride { get; set; }

    /// <summary>
    /// The promotion web service's base address (the program's --promo-url option or $BLOCKWALK_PROMO_URL);
    /// null when none is set, and then the game contacts no service at all.
    /// </summary>
    public string? PromotionServiceUrl { get; set; }

    public int? Seed { get; set; }
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;
    public float FixedDeltaTime { get; set; } = 1f / 50f;

    /// <summary>The default data folder; throws when there is none (see the overload that says why).</summary>
    public static string DefaultPersistentDataPath() =>
        DefaultPersistentDataPath(out var problem) ?? throw new InvalidOperationException(problem);

    /// <summary>
    /// The default data folder, always an absolute path; null when there is none, with
    /// <paramref name="problem"/> naming the folder that was looked for and why it cannot be used (the
    /// home folder is missing or not set). A relative folder would follow the current folder, so a
    /// game started elsewhere would find none of its profiles.
    /// </summary>
    public static string? DefaultPersistentDataPath(out string? problem)
    {
        problem = null;
        var env = Environment.GetEnvironmentVariable("BLOCKWALK_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        // A relative XDG_DATA_HOME is invalid and to be ignored, as the XDG rules say.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Blockwalk");
        // Asked without verification: the verified form answers "" for a home that is not there, and
        // the folder under it would then be relative.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            problem = "The data folder cannot be found: there is no home folder (set HOME, BLOCKWALK_DATA_DIR or --data-dir)";
            return null;
        }
        var folder = Path.Combine(home, ".local", "share", "Blockwalk");
        if (!Directory.Exists(home))
        {
            problem = "The data folder '" + folder + "' cannot be used: the home folder '" + home + "' does not exist";
            return null;
        }
        return folder;
    }

    /// <summary>
    /// Creates the persistent data folder when it is missing and checks that files can be written in
    /// it; null when it is ready, else why not (a file in the way, a read-only disk, no permission).
    /// </summary>
    public static string? PrepareDataFolder(string path)
    {
        if (FolderCreation.Create(path) is string problem) return problem;
        try
        {
            var probe = Path.Combine(path, ".write-test-" + Guid.NewGuid().ToString("N")[..12]);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "files cannot be written in it: " + e.Message;
        }
    }
}
