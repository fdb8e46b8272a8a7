namespace Blockwalk.Engine;

/// <summary>Holds the mesh that the object's mesh renderer draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? mesh;
    // A clone starts with its template's mesh; it gets its own when it first asks for Mesh to change it.
    [NonCloned] private bool ownsMesh;

    /// <summary>
    /// This object's own mesh: on first read a shared mesh is copied, so rebuilding it changes this
    /// object only. Made empty when none was set, so callers can fill it at once.
    /// </summary>
    public Mesh Mesh
    {
        get
        {
            if (!ownsMesh)
            {
                mesh = mesh is null ? new Mesh { Name = gameObject is null ? "" : Name } : new Mesh(mesh);
                ownsMesh = true;
            }
            return mesh!;
        }
        set
        {
            mesh = value;
            ownsMesh = value is not null;
        }
    }

    /// <summary>The mesh as set, without creating or copying one; several objects may share it.</summary>
    public Mesh? SharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            ownsMesh = false;
        }
    }
}
