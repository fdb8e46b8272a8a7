using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using System.Xml.Linq;
using Blockwalk.Engine;
using Blockwalk.Game.Lines;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The release archives, built once for the class by the README's command into a folder of its own: all four
/// platforms, since checking the Windows and Mac archives is only worth something when they come from the same
/// command a release uses (the four together take about half a minute on a quiet machine; the runtime packs come
/// from the package registry like every other package).
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    public string Root { get; }
    public string Out { get; }
    public string Version { get; }
    public string Output { get; }

    public ReleaseBuild()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Blockwalk.sln"))) dir = dir.Parent;
        Root = dir?.FullName ?? throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
        Out = Path.Combine(Path.GetTempPath(), "blockwalk-release-test-" + Guid.NewGuid().ToString("N"));
        // The one place the version is written.
        Version = XDocument.Load(Path.Combine(Root, "Directory.Build.props")).Descendants("Version").Single().Value;
        var (code, output) = ReleaseArchiveTests.Run(Root, "bash", new[] { "release.sh", "--out", Out }, null, 20 * 60_000);
        Output = output;
        if (code != 0) throw new InvalidOperationException($"release.sh failed ({code}):\n{output}");
    }

    public string Archive(string rid) => Path.Combine(Out, $"Blockwalk-{Version}-{rid}" + (rid.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip"));

    public void Dispose()
    {
        try { Directory.Delete(Out, recursive: true); }
        catch (IOException) { }
    }
}

public class ReleaseArchiveTests : IClassFixture<ReleaseBuild>
{
    private readonly ReleaseBuild build;

    public ReleaseArchiveTests(ReleaseBuild build) => this.build = build;

    /// <summary>Runs a program to its end and returns its exit code with its output and errors, in order.</summary>
    internal static (int Code, string Output) Run(string folder, string program, IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo(program)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment)
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        var text = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (text) text.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (text) text.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"'{program} {string.Join(' ', args)}' did not end within {timeoutMs} ms:\n{text}");
        }
        p.WaitForExit();
        lock (text) return (p.ExitCode, text.ToString());
    }

    private string Unpacked()
    {
        var folder = Path.Combine(build.Out, "unpacked-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The system's tar, as a parent would unpack it: file modes (the launcher's executable bit) come along.
        var (code, output) = Run(folder, "tar", new[] { "-xzf", build.Archive("linux-x64") });
        Assert.True(code == 0, output);
        var top = Path.Combine(folder, $"Blockwalk-{build.Version}-linux-x64");
        Assert.True(Directory.Exists(top), "the archive holds no Blockwalk-VERSION-linux-x64 folder");
        return top;
    }

    /// <summary>
    /// An environment in which no .NET can be found: no DOTNET_ variable, and a PATH of one folder holding only the
    /// few tools the launcher uses (the machine's dotnet lives in /usr/bin, so the system's PATH would find it).
    /// </summary>
    private Dictionary<string, string?> WithoutDotnet(string home)
    {
        var shim = Path.Combine(build.Out, "bin-without-dotnet");
        Directory.CreateDirectory(shim);
        foreach (var tool in new[] { "sh", "dirname", "readlink", "mkdir", "cp", "rm", "mv", "ln", "sed", "basename", "cat" })
        {
            var link = Path.Combine(shim, tool);
            if (!File.Exists(link)) File.CreateSymbolicLink(link, "/bin/" + tool);
        }
        var env = new Dictionary<string, string?>();
        foreach (var key in Environment.GetEnvironmentVariables().Keys.Cast<string>())
            if (key.StartsWith("DOTNET_", StringComparison.Ordinal) || key.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || key.StartsWith("XDG_", StringComparison.Ordinal))
                env[key] = null;
        env["PATH"] = shim;
        env["HOME"] = home;
        // The runtime finds the user's home from the account when it runs as root, whatever HOME says: the data
        // folder is named through the XDG variable the game also reads, so a test never writes the real one.
        env["XDG_DATA_HOME"] = Path.Combine(home, ".local/share");
        env["BLOCKWALK_DATA_DIR"] = null;
        env["DISPLAY"] = TestDisplay.Name;
        env["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return env;
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_linux_archive_runs_without_dotnet_and_shows_the_profile_screen()
    {
        var top = Unpacked();
        var home = Path.Combine(build.Out, "home-run");
        var env = WithoutDotnet(home);
        var launcher = Path.Combine(top, "blockwalk");
        Assert.True((File.GetUnixFileMode(launcher) & UnixFileMode.UserExecute) != 0, "the launcher is not executable");

        var version = Run(top, launcher, new[] { "--version" }, env);
        Assert.Equal((0, "Blockwalk " + build.Version), (version.Code, version.Output.Trim()));

        var shot = Path.Combine(Artifacts.Screenshots, "release-linux-profile-screen.png");
        File.Delete(shot);
        var run = Run(top, launcher, new[] { "--screenshot", shot, "--frames", "30" }, env);
        Assert.True(run.Code == 0, run.Output);
        // The data folder of a player who never named one.
        var log = File.ReadAllLines(Path.Combine(home, ".local/share/Blockwalk", BlockwalkApp.LogFileName));
        Assert.Contains("[debug] " + ScreenLine.Format(ScreenNames.ProfileScreen, ready: true), log);
        Assert.DoesNotContain(log, l => l.StartsWith("[error]", StringComparison.Ordinal));

        // The same picture as the program of the build draws at the same frame (clouds drift a little between runs).
        var reference = Path.Combine(Artifacts.Screenshots, "release-linux-reference.png");
        File.Delete(reference);
        using (var game = GameProcess.Start("--screenshot", reference, "--frames", "30"))
        {
            Assert.True(game.WaitForExit(60000), "the build's program did not end after its frames");
            Assert.Equal(0, game.ExitCode);
        }
        var a = Picture(shot).GetPixels();
        var b = Picture(reference).GetPixels();
        Assert.Equal(b.Length, a.Length);
        int differ = 0;
        for (int i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].r - b[i].r) > 0.25f || Math.Abs(a[i].g - b[i].g) > 0.25f || Math.Abs(a[i].b - b[i].b) > 0.25f) differ++;
        Assert.True(differ < a.Length / 200, $"{differ} of {a.Length} pixels differ from the profile screen the build draws");
    }

    private static Texture2D Picture(string path) =>
        Texture2D.FromPng(File.ReadAllBytes(path), out var error) ?? throw new Xunit.Sdk.XunitException(path + ": " + error);

    [Fact]
    public void The_linux_archive_holds_a_valid_menu_entry_and_description_and_installs_into_the_home_folder()
    {
        var top = Unpacked();
        Assert.Equal(62, ElfMachine(Path.Combine(top, "lib/libraylib.so"))); // x86-64
        foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512 })
        {
            var icon = Picture(Path.Combine(top, $"icons/hicolor/{size}x{size}/apps/blockwalk.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }

        var desktop = File.ReadAllLines(Path.Combine(top, "blockwalk.desktop"));
        Assert.Contains("Icon=blockwalk", desktop);
        Assert.Contains(desktop, l => l.StartsWith("Categories=", StringComparison.Ordinal) && l.Contains("Game;", StringComparison.Ordinal) && l.Contains("KidsGame;", StringComparison.Ordinal));
        var check = Run(top, "desktop-file-validate", new[] { "blockwalk.desktop" });
        Assert.True(check.Code == 0 && check.Output.Trim().Length == 0, check.Output);

        var metainfo = Directory.GetFiles(top, "*.metainfo.xml").Single();
        var component = XDocument.Load(metainfo).Root!;
        Assert.NotEmpty(component.Element("description")!.Elements());
        Assert.Equal("oars-1.1", component.Element("content_rating")!.Attribute("type")!.Value);
        Assert.Equal(build.Version, component.Descendants("release").First().Attribute("version")!.Value);
        check = Run(top, "appstreamcli", new[] { "validate", "--no-net", metainfo });
        Assert.True(check.Code == 0, check.Output);

        // Installed into a home of its own, with no .NET: the menu entry starts the installed launcher.
        var home = Path.Combine(build.Out, "home-install");
        Directory.CreateDirectory(Path.Combine(home, ".local/share/Blockwalk/Profiles"));
        File.WriteAllText(Path.Combine(home, ".local/share/Blockwalk/Profiles/Tom.xml"), "<kept />");
        var env = WithoutDotnet(home);
        var install = Run(top, "/bin/sh", new[] { "install.sh" }, env);
        Assert.True(install.Code == 0, install.Output);
        var share = Path.Combine(home, ".local/share");
        var entry = Path.Combine(share, "applications/blockwalk.desktop");
        check = Run(top, "desktop-file-validate", new[] { entry });
        Assert.True(check.Code == 0 && check.Output.Trim().Length == 0, check.Output);
        var exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..].Trim('"');
        Assert.Equal(Path.Combine(home, ".local/lib/blockwalk/blockwalk"), exec);
        Assert.True(File.Exists(Path.Combine(share, "icons/hicolor/256x256/apps/blockwalk.png")));
        Assert.True(File.Exists(Path.Combine(share, "metainfo", Path.GetFileName(metainfo))));
        // Through the link in ~/.local/bin as from a terminal, and by the menu's path.
        foreach (var launcher in new[] { Path.Combine(home, ".local/bin/blockwalk"), exec })
        {
            var version = Run(home, launcher, new[] { "--version" }, env);
            Assert.Equal((0, "Blockwalk " + build.Version), (version.Code, version.Output.Trim()));
        }

        var uninstall = Run(home, "/bin/sh", new[] { Path.Combine(home, ".local/lib/blockwalk/uninstall.sh") }, env);
        Assert.True(uninstall.Code == 0, uninstall.Output);
        Assert.False(File.Exists(entry), "the menu entry stayed");
        Assert.False(Directory.Exists(Path.Combine(home, ".local/lib/blockwalk")), "the program stayed");
        Assert.False(File.Exists(Path.Combine(home, ".local/bin/blockwalk")) || Directory.GetFiles(share, "blockwalk.png", SearchOption.AllDirectories).Length > 0, "a link or an icon stayed");
        Assert.True(File.Exists(Path.Combine(share, "Blockwalk/Profiles/Tom.xml")), "uninstalling took a child's profile");
    }

    public static TheoryData<string, string, string, ushort?, uint?> OtherPlatforms => new()
    {
        // platform, the program, its native drawing library, the library's PE machine or Mach-O CPU
        { "win-x64", "{top}/Blockwalk.exe", "{top}/raylib.dll", 0x8664, null },
        { "osx-arm64", "Blockwalk.app/Contents/MacOS/Blockwalk", "Blockwalk.app/Contents/MacOS/libraylib.dylib", null, 0x0100000C },
        { "osx-x64", "Blockwalk.app/Contents/MacOS/Blockwalk", "Blockwalk.app/Contents/MacOS/libraylib.dylib", null, 0x01000007 },
    };

    [Theory]
    [MemberData(nameof(OtherPlatforms))]
    public void The_windows_and_mac_archives_hold_the_program_and_the_native_library_of_their_platform(string rid, string program, string library, ushort? peMachine, uint? machCpu)
    {
        using var zip = ZipFile.OpenRead(build.Archive(rid));
        string top = $"Blockwalk-{build.Version}-{rid}";
        byte[] Read(string name)
        {
            var e = zip.GetEntry(name.Replace("{top}", top, StringComparison.Ordinal)) ?? throw new Xunit.Sdk.XunitException($"{rid}: no {name} in the archive");
            using var s = e.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            return m.ToArray();
        }
        var exe = Read(program);
        var lib = Read(library);
        string resources = Path.GetDirectoryName(program)!.Replace('\\', '/') + "/Resources/English.txt";
        Assert.NotEmpty(Read(resources));
        Assert.NotEmpty(Read(Path.GetDirectoryName(program)!.Replace('\\', '/') + "/Game.dll"));
        if (peMachine is ushort machine)
        {
            Assert.Equal(machine, PeMachine(exe));
            Assert.Equal(machine, PeMachine(lib));
            return;
        }
        Assert.Equal(machCpu, MachCpu(exe));
        Assert.Equal(machCpu, MachCpu(lib));
        // Unpacked on a Mac, the program must stay executable.
        var entry = zip.GetEntry(program)!;
        Assert.True(((entry.ExternalAttributes >> 16) & 0b001_001_001) != 0, "the Mac program is not executable in the archive");

        var plist = XDocument.Parse(Encoding.UTF8.GetString(Read("Blockwalk.app/Contents/Info.plist")));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        string Value(string key) => ((XElement)keys[keys.FindIndex(k => k.Name == "key" && k.Value == key) + 1]).Value;
        Assert.Equal("Blockwalk", Value("CFBundleExecutable"));
        Assert.Equal(build.Version, Value("CFBundleShortVersionString"));
        var icns = Read("Blockwalk.app/Contents/Resources/" + Value("CFBundleIconFile"));
        Assert.Contains(512, IcnsSizes(icns));
        Assert.Contains(16, IcnsSizes(icns));
    }

    /// <summary>The pixel size of every picture in an Apple icon file, after checking its frame: "icns", its length, entries of a type, a length and a PNG.</summary>
    private static List<int> IcnsSizes(byte[] icns)
    {
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var sizes = new List<int>();
        for (int at = 8; at < icns.Length;)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            Assert.InRange(length, 9, icns.Length - at);
            var png = Texture2D.FromPng(icns.AsSpan(at + 8, length - 8).ToArray(), out var error) ?? throw new Xunit.Sdk.XunitException("icns entry " + Encoding.ASCII.GetString(icns, at, 4) + ": " + error);
            Assert.Equal(png.Width, png.Height);
            sizes.Add(png.Width);
            at += length;
        }
        return sizes;
    }

    private static ushort PeMachine(byte[] pe)
    {
        Assert.Equal("MZ", Encoding.ASCII.GetString(pe, 0, 2));
        int header = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(0x3C));
        Assert.Equal("PE\0\0", Encoding.ASCII.GetString(pe, header, 4));
        return BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 4));
    }

    private static uint MachCpu(byte[] macho)
    {
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(macho)); // 64-bit Mach-O, little-endian
        return BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(4));
    }

    private static int ElfMachine(string path)
    {
        var elf = File.ReadAllBytes(path);
        Assert.Equal("\u007fELF", Encoding.ASCII.GetString(elf, 0, 4));
        return BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(18));
    }
}
