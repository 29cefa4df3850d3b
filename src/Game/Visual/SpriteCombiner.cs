using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Visual;

/// <summary>
/// At start merges the sprites of its object and its active children into one mesh on a child "CombinedMesh",
/// drawn with the first sprite's texture, and removes the sprites.
/// </summary>
public class SpriteCombiner : Component
{
    public const string CombinedObjectName = "CombinedMesh";

    protected override void Start()
    {
        var renderers = SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: false);
        if (renderers.Length == 0) return;

        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var r in renderers)
        {
            if (r.Sprite == null) continue;
            var offset = vertices.Count;
            foreach (var v in SpriteMesh.Vertices(r.Sprite)) vertices.Add(r.Transform.TransformPoint(v));
            uv.AddRange(SpriteMesh.UV(r.Sprite));
            foreach (var i in SpriteMesh.Triangles(r.Sprite)) triangles.Add(i + offset);
        }

        var combined = new SceneObject(CombinedObjectName);
        combined.Transform.SetParent(Transform, worldPositionStays: true);
        var mesh = new Mesh { Name = CombinedObjectName, Vertices = vertices.ToArray(), UV = uv.ToArray(), Triangles = triangles.ToArray() };
        combined.AddComponent<MeshFilter>().Mesh = mesh;
        var meshRenderer = combined.AddComponent<MeshRenderer>();
        var first = renderers[0];
        meshRenderer.Material = new Material(first.Sprite?.Name ?? "") { MainTexture = first.Sprite?.Texture, Color = first.Color };
        meshRenderer.SortingLayerName = first.SortingLayerName;
        meshRenderer.SortingOrder = first.SortingOrder;

        foreach (var r in renderers)
        {
            // the combiner's own object keeps living (it holds the combined mesh): only its sprite goes
            if (r.SceneObject == SceneObject) Destroy(r);
            else Destroy(r.SceneObject);
        }
    }
}
