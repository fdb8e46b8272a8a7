using Raylib_cs;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// The sound card through raylib. Without a device (servers, CI, Xvfb) it logs one warning and
/// the game runs silently.
/// </summary>
public sealed class DesktopAudio
{
    private readonly LogSink log;

    public DesktopAudio(LogSink log) => this.log = log;

    public bool DeviceReady { get; private set; }

    public void Open(GameRuntime runtime)
    {
        Raylib.InitAudioDevice();
        DeviceReady = Raylib.IsAudioDeviceReady();
        if (!DeviceReady) log.Write(LogLevel.Warning, "No audio device found; the game runs without sound");
    }

    public void Update() { }

    public void Close()
    {
        if (DeviceReady) Raylib.CloseAudioDevice();
        DeviceReady = false;
    }
}
