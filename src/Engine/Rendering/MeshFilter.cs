namespace Blockwalk.Engine;

/// <summary>Holds the mesh that the object's mesh renderer draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? mesh;

    /// <summary>The object's mesh; made empty on first use so callers can fill it at once.</summary>
    public Mesh Mesh
    {
        get => mesh ??= new Mesh { Name = gameObject is null ? "" : Name };
        set => mesh = value;
    }

    /// <summary>The mesh as set, without creating one.</summary>
    public Mesh? SharedMesh
    {
        get => mesh;
        set => mesh = value;
    }
}
