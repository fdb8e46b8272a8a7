/*
 * Answers from the sibling MeshFilter whether there is anything to draw, and works out the mesh's
 * world box afresh on each read.
 */
using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    public override bool HasContent
    {
        get
        {
            // Reading Mesh here instead would copy a shared mesh, or create an empty one.
            var mesh = GetComponent<MeshFilter>()?.SharedMesh;
            return mesh is not null && mesh.TriangleSpan.Length > 0;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.SharedMesh;
            // Without vertices the loop would leave min and max at their inverted float extremes.
            if (mesh is null || mesh.VertexCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.WorldMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in mesh.VertexSpan)
            {
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }
}
