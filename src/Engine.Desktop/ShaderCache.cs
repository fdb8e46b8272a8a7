using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// Compiled versions of the engine's shaders, with the uniform locations of the material parameters
/// looked up once per name. A shader that fails to compile is logged once and drawn as the default.
/// </summary>
public sealed class ShaderCache : IDisposable
{
    private sealed class Entry
    {
        public RlShader Gpu;
        public bool Valid;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
    }

    // raylib's own GLSL 330 pair, for shaders that bring only one of the two stages.
    public const string DefaultVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DefaultFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private readonly Dictionary<Shader, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly LogSink log;

    public ShaderCache(LogSink log) => this.log = log;

    /// <summary>The compiled shader, or false when the default one should be used.</summary>
    public bool TryGet(Shader shader, out RlShader gpu)
    {
        gpu = default;
        if (shader.IsDefault) return false;
        if (!entries.TryGetValue(shader, out var e))
        {
            e = new Entry();
            entries[shader] = e;
            e.Gpu = Raylib.LoadShaderFromMemory(shader.VertexSource ?? DefaultVertex, shader.FragmentSource ?? DefaultFragment);
            e.Valid = Raylib.IsShaderValid(e.Gpu) && e.Gpu.Id != Rlgl.GetShaderIdDefault();
            if (!e.Valid) log.Write(LogLevel.Error, $"Shader '{shader.Name}' did not compile; drawn with the default shader");
        }
        gpu = e.Gpu;
        return e.Valid;
    }

    /// <summary>Sets every float parameter of a material on its compiled shader.</summary>
    public void SetParameters(Shader shader, Material material)
    {
        if (!entries.TryGetValue(shader, out var e) || !e.Valid) return;
        foreach (var kv in material.FloatTable)
        {
            if (!e.Locations.TryGetValue(kv.Key, out int loc))
            {
                loc = Raylib.GetShaderLocation(e.Gpu, kv.Key);
                e.Locations[kv.Key] = loc;
            }
            if (loc >= 0) Raylib.SetShaderValue(e.Gpu, loc, kv.Value, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Valid) Raylib.UnloadShader(e.Gpu);
        entries.Clear();
    }
}
