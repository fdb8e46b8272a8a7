using Raylib_cs;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// Opens the sound card for a run and installs the engine's audio with it. Without a device
/// (servers, CI, Xvfb) it logs one warning and installs silent audio: sources still keep time.
/// </summary>
public sealed class DesktopAudio
{
    private readonly LogSink log;
    private RaylibAudioDevice? device;

    public DesktopAudio(LogSink log) => this.log = log;

    public bool DeviceReady { get; private set; }

    public void Open(GameRuntime runtime)
    {
        Raylib.InitAudioDevice();
        DeviceReady = Raylib.IsAudioDeviceReady();
        if (DeviceReady) device = new RaylibAudioDevice(log);
        else log.Write(LogLevel.Warning, "No audio device found; the game runs without sound");
        AudioSystem.Install(runtime, device);
    }

    public void Close(GameRuntime runtime)
    {
        runtime.Audio.Device = null;
        if (device is not null) log.Write(LogLevel.Debug, $"Audio device closed after {device.PlayCount} sound(s)");
        device?.Dispose();
        device = null;
        if (DeviceReady) Raylib.CloseAudioDevice();
        DeviceReady = false;
    }
}
