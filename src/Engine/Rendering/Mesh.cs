using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>
/// Triangles in an object's local units: vertices, one texture coordinate per vertex, and three
/// vertex indices per triangle. The getters hand out copies, as writes go through the setters.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private int[] triangles = Array.Empty<int>();

    public Mesh()
    {
    }

    /// <summary>A mesh of its own with the same triangles as <paramref name="source"/>.</summary>
    public Mesh(Mesh source)
    {
        // The arrays are never written in place, only replaced, so the copy can start from the same ones.
        vertices = source.vertices;
        uv = source.uv;
        triangles = source.triangles;
        Name = source.Name;
    }

    public string Name { get; set; } = "";

    /// <summary>Changes on every edit; hosts that cache the mesh rebuild on change.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            vertices = (Vector3[])(value ?? Array.Empty<Vector3>()).Clone();
            // A shorter vertex list invalidates triangles that point past it.
            if (triangles.Length > 0 && MaxIndex(triangles) >= vertices.Length) triangles = Array.Empty<int>();
            Version++;
        }
    }

    public Vector2[] Uv
    {
        get => (Vector2[])uv.Clone();
        set
        {
            value ??= Array.Empty<Vector2>();
            if (value.Length != 0 && value.Length != vertices.Length)
            {
                Log.Error($"Mesh '{Name}': {value.Length} texture coordinates for {vertices.Length} vertices");
                return;
            }
            uv = (Vector2[])value.Clone();
            Version++;
        }
    }

    public int[] Triangles
    {
        get => (int[])triangles.Clone();
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0)
            {
                Log.Error($"Mesh '{Name}': {value.Length} triangle indices is not a multiple of 3");
                return;
            }
            foreach (var i in value)
            {
                if (i < 0 || i >= vertices.Length)
                {
                    Log.Error($"Mesh '{Name}': triangle index {i} is outside the {vertices.Length} vertices");
                    return;
                }
            }
            triangles = (int[])value.Clone();
            Version++;
        }
    }

    public int VertexCount => vertices.Length;

    // No-copy views for the host's drawing loop.
    public ReadOnlySpan<Vector3> VertexSpan => vertices;
    public ReadOnlySpan<Vector2> UvSpan => uv;
    public ReadOnlySpan<int> TriangleSpan => triangles;

    /// <summary>Removes every vertex, coordinate and triangle.</summary>
    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        triangles = Array.Empty<int>();
        Version++;
    }

    /// <summary>The local box around the vertices.</summary>
    public Bounds Bounds
    {
        get
        {
            if (vertices.Length == 0) return default;
            var min = vertices[0];
            var max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    private static int MaxIndex(int[] t)
    {
        int m = -1;
        foreach (var i in t) m = Math.Max(m, i);
        return m;
    }
}
