namespace Castellan.Engine.Graphs;

/// <summary>Turns the references of graph data into the objects the game holds.</summary>
public interface IGraphReferenceResolver
{
    /// <summary>The object, or null when there is none of the wanted type.</summary>
    object? Resolve(GraphReference reference);
}

/// <summary>
/// Resolves asset references through <see cref="Resources"/> (the same shared instances everyone loads) and
/// scene-object references by hierarchy path among the loaded scenes, the active one first. When the wanted
/// type is a component (or an interface), the component on the found object is returned.
/// </summary>
public sealed class SceneReferenceResolver : IGraphReferenceResolver
{
    public static readonly SceneReferenceResolver Instance = new();

    public object? Resolve(GraphReference reference)
    {
        var type = reference.TargetType;
        if (reference.Kind == GraphReferenceKind.Asset)
        {
            var entry = Resources.TryLoad<object>(reference.Path);
            return Fit(entry, type);
        }
        var found = FindSceneObject(reference.Path);
        return found == null ? null : Fit(found, type);
    }

    /// <summary>The scene object at a hierarchy path ("Root/Child/Leaf") in the loaded scenes, active scene first.</summary>
    public static SceneObject? FindSceneObject(string path)
    {
        var parts = path.Replace('\\', '/').Trim('/').Split('/', 2);
        var scenes = new List<Scene> { SceneManager.ActiveScene };
        foreach (var s in SceneManager.LoadedScenes) if (!scenes.Contains(s)) scenes.Add(s);
        if (!scenes.Contains(SceneManager.Survivors)) scenes.Add(SceneManager.Survivors);
        foreach (var scene in scenes)
        {
            foreach (var root in scene.GetRootObjects())
            {
                if (root.Name != parts[0]) continue;
                if (parts.Length == 1) return root;
                var child = root.Transform.Find(parts[1]);
                if (child != null) return child.SceneObject;
            }
        }
        return null;
    }

    private static object? Fit(object? entry, Type type)
    {
        if (entry == null) return null;
        if (type.IsInstanceOfType(entry)) return entry;
        if (entry is SceneObject so && (typeof(Component).IsAssignableFrom(type) || type.IsInterface))
        {
            foreach (var c in so.Components)
                if (type.IsInstanceOfType(c)) return c;
        }
        return null;
    }
}
