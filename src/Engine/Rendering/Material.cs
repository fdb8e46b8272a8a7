namespace Blockwalk.Engine;

/// <summary>How a mesh is drawn: a shader, a tint colour, a main texture and named float parameters.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material(Shader? shader = null) => Shader = shader ?? Shader.Default;

    /// <summary>A copy of another material (its own parameter table).</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Color = source.Color;
        MainTexture = source.MainTexture;
        Name = source.Name;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
    }

    public string Name { get; set; } = "";
    public Shader Shader { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }

    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>The parameter's value, 0 when it was never set.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => floats.ContainsKey(name);

    /// <summary>Every named parameter (the host passes them to the shader).</summary>
    public IReadOnlyDictionary<string, float> Floats => floats;

    // The concrete table, so the host's draw loop enumerates it without boxing.
    internal Dictionary<string, float> FloatTable => floats;
}
