namespace Blockwalk.Engine;

/// <summary>What the operating system offers the game: the browser, the device's language, quitting.</summary>
public interface IPlatformServices
{
    /// <summary>Opens a web address in the user's browser; returns false when it was refused or failed.</summary>
    bool OpenUrl(string url);

    /// <summary>The device's language as an English name ("French", "Chinese", "ChineseSimplified"...), or null when unknown.</summary>
    string? DeviceLanguage { get; }

    bool IsDebugBuild { get; }
}
