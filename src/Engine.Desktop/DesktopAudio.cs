using Raylib_cs;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// Opens the sound card for a run and installs the engine's audio with it. Without a device
/// (servers, CI, Xvfb) it logs one warning and installs silent audio: sources still keep time.
/// </summary>
public sealed class DesktopAudio
{
    private LogSink? log;
    private RaylibAudioDevice? device;
    private Task<bool>? opening;

    public bool DeviceReady { get; private set; }

    /// <summary>
    /// Starts looking for the sound card on a worker thread (the sound library needs no window, and probing
    /// the system's sound stack takes a while); <see cref="Open"/> waits for it.
    /// </summary>
    public void BeginOpen()
    {
        opening ??= OwnThread.Run("Sound card", () =>
        {
            Raylib.InitAudioDevice();
            return (bool)Raylib.IsAudioDeviceReady();
        });
    }

    public void Open(GameRuntime runtime, LogSink log)
    {
        this.log = log;
        BeginOpen();
        DeviceReady = opening!.GetAwaiter().GetResult();
        if (DeviceReady) device = new RaylibAudioDevice(log);
        else log.Write(LogLevel.Warning, "No audio device found; the game runs without sound");
        AudioSystem.Install(runtime, device);
    }

    public void Close(GameRuntime runtime)
    {
        runtime.Audio.Device = null;
        // A device still being looked for is waited for, so that it is closed with the run.
        if (opening is not null && !DeviceReady && opening.GetAwaiter().GetResult()) DeviceReady = true;
        if (device is not null) log?.Write(LogLevel.Debug, $"Audio device closed after {device.PlayCount} sound(s)");
        device?.Dispose();
        device = null;
        if (DeviceReady) Raylib.CloseAudioDevice();
        DeviceReady = false;
        opening = null;
    }
}
