using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// An Xvfb of a test's own, for displays the shared one must not become: one that lets in only the holders of
/// its cookie, one without OpenGL. Xvfb picks a free number itself and says it on its output once it listens.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process xvfb;
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("blockwalk-display-");

    public string Name { get; }

    private PrivateDisplay(bool cookie, bool openGl)
    {
        var args = new List<string> { "-displayfd", "1", "-screen", "0", "800x600x24", "-nolisten", "tcp" };
        if (cookie)
        {
            var authority = Path.Combine(folder.FullName, "server.auth");
            File.WriteAllBytes(authority, CookieEntry(RandomNumberGenerator.GetBytes(16)));
            args.AddRange(new[] { "-auth", authority });
        }
        if (!openGl) args.AddRange(new[] { "-extension", "GLX" });
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        Name = ":" + number.Result.Trim();
    }

    /// <summary>A display that admits only clients holding a cookie nobody was given.</summary>
    public static PrivateDisplay WithCookie() => new(cookie: true, openGl: true);

    /// <summary>A display that answers but has no OpenGL (no GLX).</summary>
    public static PrivateDisplay WithoutOpenGl() => new(cookie: false, openGl: false);

    // One entry of an X authority file, for any address and display: family, address, display number, the
    // protocol's name and the cookie, each length-prefixed, big-endian.
    private static byte[] CookieEntry(byte[] cookie)
    {
        using var s = new MemoryStream();
        void Field(byte[] bytes)
        {
            s.WriteByte((byte)(bytes.Length >> 8));
            s.WriteByte((byte)bytes.Length);
            s.Write(bytes);
        }
        s.WriteByte(0xFF);
        s.WriteByte(0xFF);
        Field(Array.Empty<byte>());
        Field(Array.Empty<byte>());
        Field(Encoding.ASCII.GetBytes("MIT-MAGIC-COOKIE-1"));
        Field(cookie);
        return s.ToArray();
    }

    public void Dispose()
    {
        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        xvfb.Dispose();
        try { folder.Delete(recursive: true); }
        catch (IOException) { }
    }
}
