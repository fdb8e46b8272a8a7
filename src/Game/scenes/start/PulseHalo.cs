/*
 * Draws an animated ring on a quad by feeding game time to a fragment shader. Awake fills the
 * object's mesh and gives its renderer the material, and Update then sets the pulse value on that
 * material. The MeshFilter and MeshRenderer must be on the object before Awake looks for them.
 */
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>A soft ring that breathes behind the start screen's button: a quad drawn by its own shader, driven by one parameter.</summary>
public sealed class PulseHalo : Component
{
    public const string ShaderName = "Blockwalk/Halo";
    public const string PulseParameter = "_Pulse";

    /// <summary>
    /// r is 0 at the quad's centre and 1 at the middle of each side. The outer radius swings
    /// between 0.82 and 0.98, so the ring fades out before the quad's edge. One cycle takes 2π /
    /// 2.5, about 2.5 seconds.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Pulse;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragTexCoord - vec2(0.5)) * 2.0;
            float wave = 0.5 + 0.5 * sin(_Pulse * 2.5);
            float outer = 0.82 + 0.16 * wave;
            float ring = smoothstep(0.5, 0.7, r) * (1.0 - smoothstep(outer - 0.12, outer, r));
            vec4 tint = colDiffuse * fragColor;
            finalColor = vec4(tint.rgb, tint.a * ring * (0.45 + 0.35 * wave));
        }
        """;

    public float Size { get; set; } = 3.4f;

    [NonCloned] private MeshRenderer? renderer;

    protected override void Awake()
    {
        var mesh = GetComponent<MeshFilter>()?.Mesh;
        renderer = GetComponent<MeshRenderer>();
        if (mesh is null || renderer is null) return;
        float h = Size / 2;
        mesh.Vertices = new[] { new Vector3(-h, -h, 0), new Vector3(-h, h, 0), new Vector3(h, h, 0), new Vector3(h, -h, 0) };
        mesh.Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        var shader = Shader.Find(ShaderName) ?? Shader.Register(ShaderName, Fragment);
        renderer.Material = new Material(shader) { Color = Color.FromBytes(255, 250, 210) };
    }

    protected override void Update() => renderer?.Material.SetFloat(PulseParameter, (float)Time.GameTime);
}
