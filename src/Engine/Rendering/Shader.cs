namespace Blockwalk.Engine;

/// <summary>
/// A named drawing program. The host compiles its GLSL (version 330) sources; a null source uses
/// the host's standard one. A material's named float parameters reach the fragment source as
/// uniforms of the same name; the host also sets "texture0" (main texture) and "colDiffuse" (tint).
/// </summary>
public sealed class Shader
{
    [RunFree("shader sources registered by type initialisers under their names, the same for every run; locked")]
    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);

    public const string DefaultName = "Sprites/Default";

    private Shader(string name, string? vertexSource, string? fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string Name { get; }
    public string? VertexSource { get; }
    public string? FragmentSource { get; }

    /// <summary>The plain textured, tinted shader.</summary>
    public static Shader Default { get; } = Register(DefaultName, null, null);

    /// <summary>Adds (or replaces) a shader under a name.</summary>
    public static Shader Register(string name, string? fragmentSource, string? vertexSource = null)
    {
        var s = new Shader(name, vertexSource, fragmentSource);
        lock (Registry) Registry[name] = s;
        return s;
    }

    /// <summary>The shader registered under a name, or null.</summary>
    public static Shader? Find(string name)
    {
        _ = Default;
        lock (Registry) return Registry.TryGetValue(name, out var s) ? s : null;
    }

    public bool IsDefault => FragmentSource is null && VertexSource is null;

    public override string ToString() => $"Shader '{Name}'";
}
