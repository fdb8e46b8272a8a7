using System.Diagnostics;
using System.Reflection;

namespace Blockwalk.Engine;

/// <summary>
/// The real machine's services: the browser through the desktop's URL opener, the language of the
/// user's locale, and whether the program was built for debugging.
/// </summary>
public sealed class SystemPlatformServices : IPlatformServices
{
    private readonly Func<string, string?> environment;
    private readonly Func<string, bool> fileExists;
    private readonly Func<string, string[], bool> start;

    public SystemPlatformServices()
        : this(Environment.GetEnvironmentVariable, File.Exists, StartProcess, null)
    {
    }

    /// <summary>For tests: where the environment, the file system and process starting come from.</summary>
    public SystemPlatformServices(Func<string, string?> environment, Func<string, bool> fileExists, Func<string, string[], bool> start, bool? isDebugBuild)
    {
        this.environment = environment;
        this.fileExists = fileExists;
        this.start = start;
        IsDebugBuild = isDebugBuild ?? EntryAssemblyIsDebug();
    }

    public string? DeviceLanguage => LocaleLanguage.FromEnvironment(environment);

    public bool IsDebugBuild { get; }

    public bool OpenUrl(string url)
    {
        var launch = UrlLaunch.Build(url, fileExists, out var refusal, environment(UrlLaunch.LauncherVariable));
        if (launch is not { } l)
        {
            Log.Warning("Not opening '" + Printable(url) + "': " + refusal);
            return false;
        }
        try
        {
            return start(l.launcher, l.arguments);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Could not open '" + Printable(url) + "': " + e.Message);
            return false;
        }
    }

    // A refused address may hold anything: keep the log line on one line.
    private static string Printable(string? s) =>
        s is null ? "" : new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>Longest the game waits for the launcher to say whether it opened the page.</summary>
    internal static readonly TimeSpan LauncherWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Runs the launcher; true only when it ran and exited with success. URL openers hand the page to
    /// the browser and return at once; one still running after the wait is taken as a browser in
    /// the foreground, which did open the page.
    /// </summary>
    internal static bool StartProcess(string launcher, string[] arguments)
    {
        var psi = new ProcessStartInfo(launcher) { UseShellExecute = false };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        // The URL launcher is the one place the game starts another program (the checked opener, with the
        // address as a separate argument, never through a shell).
#pragma warning disable RS0030
        using var p = Process.Start(psi);
#pragma warning restore RS0030
        if (p is null) return false;
        if (!p.WaitForExit(LauncherWait)) return true;
        if (p.ExitCode == 0) return true;
        Log.Warning("The browser launcher " + launcher + " failed (exit code " + p.ExitCode + ")");
        return false;
    }

    private static bool EntryAssemblyIsDebug()
    {
        var attr = Assembly.GetEntryAssembly()?.GetCustomAttribute<DebuggableAttribute>();
        return attr is not null && attr.IsJITOptimizerDisabled;
    }
}
