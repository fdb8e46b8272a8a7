using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Level;

/// <summary>
/// Stretches an image to a length known only at run time without distorting it: the mesh repeats
/// the image as many whole times as fit, every second copy mirrored so neighbours meet seamlessly,
/// and draws a texture cut out of the image. Needs a mesh holder and a mesh renderer on its object.
/// </summary>
public class SpriteForceSize : Component
{
    /// <summary>The image to repeat.</summary>
    public Sprite? originalObject;

    /// <summary>The wanted length, in the object's local units.</summary>
    public float destinationSize;

    /// <summary>The mesh holder of its own object, found when the mesh is built.</summary>
    public MeshFilter? target;

    /// <summary>The texture cut out of the image by <see cref="CreatTexture"/>.</summary>
    public Texture2D? textureDest;

    protected override void Start()
    {
        AddSquare();
        CreatTexture();
    }

    /// <summary>Builds the strip of whole copies along local x, from y = 0 to the image's height.</summary>
    public void AddSquare()
    {
        if (originalObject is null)
        {
            Log.Error($"'{Name}' has no image to repeat");
            return;
        }
        float w = originalObject.Rect.width / originalObject.PixelsPerUnit;
        float h = originalObject.Rect.height / originalObject.PixelsPerUnit;
        // A negative length would ask for a negative number of copies: it draws nothing instead.
        int n = Math.Max(0, (int)MathF.Floor(destinationSize / w));

        var vertices = new Vector3[2 * n + 2];
        var uv = new Vector2[2 * n + 2];
        for (int k = 0; k <= n; k++)
        {
            vertices[2 * k] = new Vector3(k * w, 0, 0);
            vertices[2 * k + 1] = new Vector3(k * w, h, 0);
            float u = k % 2 == 0 ? 0 : 1;
            uv[2 * k] = new Vector2(u, 0);
            uv[2 * k + 1] = new Vector2(u, 1);
        }
        var triangles = new int[6 * n];
        for (int k = 0; k < n; k++)
        {
            triangles[6 * k] = 2 * k;
            triangles[6 * k + 1] = 2 * k + 1;
            triangles[6 * k + 2] = 2 * k + 2;
            triangles[6 * k + 3] = 2 * k + 2;
            triangles[6 * k + 4] = 2 * k + 1;
            triangles[6 * k + 5] = 2 * k + 3;
        }

        target = GetComponent<MeshFilter>();
        if (target is null)
        {
            Log.Error($"'{Name}' needs a mesh holder to build its strip");
            return;
        }
        var mesh = target.Mesh;
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.Triangles = triangles;
    }

    /// <summary>Copies the image's pixels into <see cref="textureDest"/>, puts it on the material and draws in "Grid".</summary>
    public void CreatTexture()
    {
        if (originalObject is null)
        {
            Log.Error($"'{Name}' has no image to cut out");
            return;
        }
        var rect = originalObject.Rect;
        int w = (int)rect.width, h = (int)rect.height;
        var texture = new Texture2D(w, h) { Name = originalObject.Name, FilterMode = originalObject.Texture.FilterMode };
        texture.SetPixels(originalObject.Texture.GetPixels((int)rect.x, (int)rect.y, w, h));
        texture.Apply();
        textureDest = texture;

        var renderer = GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            Log.Error($"'{Name}' needs a mesh renderer to show its strip");
            return;
        }
        renderer.Material.MainTexture = texture;
        renderer.SortingLayerName = SortingLayers.Grid;
    }
}
