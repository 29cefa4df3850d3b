/*
 * Resolves a path to a resource, looking in the path cache first and in the engine's resources on
 * a miss. The getters share TryGetFromCache, which also converts the entry to the requested type
 * and logs a failure. GetAsset then clones the result, while sprites, textures and atlases are
 * handed out as the shared instance.
 */
using Castellan.Engine;

namespace Kavrel;

public interface IAssetManager
{
    void PreloadAsset(string path);
    bool IsAssetPreloaded(string path);
    T? GetAsset<T>(string path, bool saveToCache = false) where T : class;
    Sprite? GetSprite(string path, bool saveToCache = false);
    Sprite? GetSpriteFromAtlas(string path, string sprite, bool saveToCache = false);
    Texture? GetTexture(string path, bool saveToCache = false);
    void Destroy();
}

/// <summary>
/// Loads resources by path through the engine's resources, optionally caching what it loaded by path
/// (also an empty result), and hands out a new clone of a template or definition on every GetAsset.
/// </summary>
public class AssetManager : IAssetManager
{
    private Dictionary<string, object?> cachedObjects = new();

    public void PreloadAsset(string path)
    {
        if (cachedObjects.ContainsKey(path)) return;
        // Loaded as a plain object because the wanted type is not known yet; As narrows it on
        // lookup. A null is stored as well, so a missing path counts as preloaded and is not
        // loaded again.
        cachedObjects[path] = Resources.TryLoad<object>(path);
    }

    public bool IsAssetPreloaded(string path) => cachedObjects.ContainsKey(path);

    public T? GetAsset<T>(string path, bool saveToCache = false) where T : class
    {
        var resource = TryGetFromCache<T>(path, saveToCache);
        if (resource == null)
        {
            Log.Error(string.Format("AssetManager.GetAsset: Asset in path {0} does not exist !", path));
            return null;
        }
        var clone = Clone(resource);
        if (clone is T typed) return typed;
        Log.Error(string.Format("AssetManager.GetAsset: Asset in path {0} is is not {1} type", path, typeof(T)));
        return null;
    }

    public Sprite? GetSprite(string path, bool saveToCache = false) => TryGetFromCache<Sprite>(path, saveToCache);

    public Texture? GetTexture(string path, bool saveToCache = false) => TryGetFromCache<Texture>(path, saveToCache);

    public Sprite? GetSpriteFromAtlas(string path, string sprite, bool saveToCache = false)
    {
        var atlas = TryGetFromCache<SpriteAtlas>(path, saveToCache);
        // The failed lookup has already been logged.
        if (atlas == null) return null;
        var found = atlas.GetSprite(sprite);
        if (found == null)
        {
            Log.Error(string.Format("AssetManager.GetSpriteFromAtlas: There is no Sprite in atlas {0} with name {1}", path, sprite));
        }
        return found;
    }

    /// <summary>
    /// Only forgets the entries: clones already handed out stay alive, and the next request for a
    /// path loads it again.
    /// </summary>
    public void Destroy() => cachedObjects = new Dictionary<string, object?>();

    public T? TryGetFromCache<T>(string path, bool saveToCache) where T : class
    {
        T? result;
        if (cachedObjects.TryGetValue(path, out var cached))
        {
            // A cached entry decides the answer for its path: if it does not fit T the result is
            // null, with no fresh load.
            result = As<T>(cached);
        }
        else
        {
            result = Resources.TryLoad<T>(path);
            if (saveToCache) cachedObjects[path] = result;
        }
        if (result == null)
        {
            Log.Error(string.Format("AssetManager.TryGetFromCache: There is no Asset in path {0} or its not of type {1} ", path, typeof(T)));
        }
        return result;
    }

    private static T? As<T>(object? resource) where T : class
    {
        // Checked first, because a destroyed engine object still passes the type tests below.
        if (resource is EngineObject eo && !eo.IsAlive) return null;
        if (resource is T typed) return typed;
        // A path preloaded as a scene object can thus serve a request for one of its components.
        if (resource is SceneObject so) return so.GetComponent<T>();
        return null;
    }

    /// <summary>
    /// Engine objects are instantiated; anything else is returned as the same shared instance.
    /// </summary>
    private static object Clone(object resource) => resource switch
    {
        EngineObject engineObject => EngineObject.Instantiate(engineObject),
        _ => resource,
    };
}
