using Castellan.Engine;

namespace Castellan.Game.City;

/// <summary>
/// Lays dots along the route curve of its object, <see cref="objectSpacing"/> world units apart by arc length,
/// and groups them by the knot they lie nearest to, so that the dots behind the walking builder can vanish.
/// </summary>
public class SplineInstantiator : Component
{
    public const int ArcSamples = 100;

    public SceneObject? objectToInstantiate;
    public float objectSpacing = 1f;
    private Spline? _pathSpline;
    private readonly Dictionary<int, List<SceneObject>> instantiatedObjects = new();

    public IReadOnlyDictionary<int, List<SceneObject>> InstantiatedObjects => instantiatedObjects;

    private Spline? ReadSpline() => _pathSpline = GetComponentInChildren<SplineContainer>(includeInactive: true)?.Spline;

    /// <summary>Rebuilds every dot from the curve as it is now.</summary>
    public void InstantiateObjectsAlongSpline()
    {
        var spline = ReadSpline();
        for (var i = Transform.ChildCount - 1; i >= 0; i--) DestroyImmediate(Transform.GetChild(i).SceneObject);
        instantiatedObjects.Clear();
        if (spline == null || objectToInstantiate == null || objectSpacing <= 0f) return;

        var table = new float[ArcSamples + 1];
        for (var i = 0; i < ArcSamples; i++)
            table[i + 1] = table[i] + System.Numerics.Vector3.Distance(spline.Evaluate(i / (float)ArcSamples), spline.Evaluate((i + 1) / (float)ArcSamples));
        var count = (int)MathF.Floor(table[ArcSamples] / objectSpacing);
        for (var i = 0; i < count; i++)
        {
            var d = objectSpacing * i;
            var found = Array.BinarySearch(table, d);
            var k = found >= 0 ? found : ~found - 1;
            k = Math.Clamp(k, 0, ArcSamples);
            var span = k < ArcSamples ? table[k + 1] - table[k] : 0f;
            var t = (k + (span > 0f ? (d - table[k]) / span : 0f)) / ArcSamples;
            var dot = Instantiate(objectToInstantiate, Transform);
            dot.Transform.Position = spline.Evaluate(t);
            dot.Transform.Rotation = 0f;
            var group = (int)Math.Round(t * (spline.Count - 1), MidpointRounding.ToEven);
            if (!instantiatedObjects.TryGetValue(group, out var list)) instantiatedObjects[group] = list = new List<SceneObject>();
            list.Add(dot);
        }
    }

    /// <summary>Removes the dots of the knot nearest to <paramref name="position"/>; later groups move down by one.</summary>
    public void OnSplinePointRemoved(System.Numerics.Vector3 position)
    {
        var spline = _pathSpline ?? ReadSpline();
        if (spline == null || spline.Count == 0) return;
        var nearest = 0;
        var best = float.MaxValue;
        for (var i = 0; i < spline.Count; i++)
        {
            var d = System.Numerics.Vector3.Distance(spline[i], position);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        OnSplinePointRemoved(nearest);
    }

    public void OnSplinePointRemoved(int knotIndex)
    {
        if (instantiatedObjects.TryGetValue(knotIndex, out var dots))
        {
            foreach (var dot in dots) DestroyImmediate(dot);
            instantiatedObjects.Remove(knotIndex);
        }
        foreach (var key in instantiatedObjects.Keys.Where(k => k > knotIndex).OrderBy(k => k).ToList())
        {
            instantiatedObjects[key - 1] = instantiatedObjects[key];
            instantiatedObjects.Remove(key);
        }
    }
}
