namespace Blockwalk.Engine;

/// <summary>The application as the game sees it: its folders, quitting, the browser and the device's language.</summary>
public static class Application
{
    private static GameRuntime Runtime => GameRuntime.Current;

    /// <summary>Where the game keeps what it must remember between runs (profiles, caches).</summary>
    public static string PersistentDataPath => Runtime.PersistentDataPath;

    /// <summary>The folder the game was installed to (its shipped files lie under it).</summary>
    public static string DataPath => Runtime.DataPath;

    public static bool IsDebugBuild => Runtime.Platform.IsDebugBuild;

    /// <summary>The device's language as an English name, or null when it cannot be named.</summary>
    public static string? DeviceLanguage => Runtime.LanguageOverride ?? Runtime.Platform.DeviceLanguage;

    /// <summary>Opens a web address in the browser; true only when the launcher ran and reported success.</summary>
    public static bool OpenUrl(string url) => Runtime.Platform.OpenUrl(url);

    /// <summary>The promotion web service's base address, or null when none is set (then nothing is contacted).</summary>
    public static string? PromotionServiceUrl => Runtime.PromotionServiceUrl;

    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit() => Runtime.QuitRequested = true;

    /// <summary>Asks the host to end the run after this frame, the program ending with <paramref name="exitCode"/>.</summary>
    public static void Quit(int exitCode)
    {
        Runtime.ExitCode = exitCode;
        Runtime.QuitRequested = true;
    }

    /// <summary>The window fullscreen (true) or windowed; set it to switch from the next frame (a headless run only remembers it).</summary>
    public static bool Fullscreen
    {
        get => Runtime.Fullscreen;
        set => Runtime.Fullscreen = value;
    }

    public static void LoadScene(int index) => Runtime.Scenes.Load(index);
}
