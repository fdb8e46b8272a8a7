namespace Blockwalk.Engine;

/// <summary>Platform services for tests and headless runs: URLs are recorded, never opened.</summary>
public sealed class RecordingPlatformServices : IPlatformServices
{
    public List<string> OpenedUrls { get; } = new();
    public string? DeviceLanguage { get; set; } = "English";
    public bool IsDebugBuild { get; set; }

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }
}
