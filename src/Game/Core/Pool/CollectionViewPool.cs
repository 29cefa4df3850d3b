using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>The scene's pool of floating collection texts (rewards and collected resources).</summary>
public class CollectionViewPool : Component, ICollectionTextPool
{
    public bool _autoExpand = true;
    public CollectionTextView _textPrefab;
    public List<CollectionTextView> _startedPool = new();
    public Vector2 _defaultScale = Vector2.One;
    [NonSerialized] public PoolMono<CollectionTextView>? _pool;

    [Inject]
    public void Construct(IInjector injector)
    {
        _pool = new PoolMono<CollectionTextView>(_textPrefab, 0, Transform, _startedPool, injector) { AutoExpand = _autoExpand };
    }

    /// <summary>A free text (a new one when the pool may grow), scaled to the default scale with z 0.</summary>
    public CollectionTextView GetCollectionText()
    {
        var text = Pool.Get();
        text.Transform.LocalScale = new Vector3(_defaultScale.X, _defaultScale.Y, 0f);
        return text;
    }

    CollectionTextView? ICollectionTextPool.GetCollectionText() => GetCollectionText();

    /// <summary>A pool on a new scene object for the action definitions' text template; null without one. Its texts
    /// keep the template's own scale (a world canvas's units are a hundredth of the city's): at (1, 1) an amount
    /// rose a hundred times too large, a blur over the whole city.</summary>
    public static CollectionViewPool? Create(BuildingActionDefs? actions, string name = "Collection View Pool")
    {
        var template = actions?.CollectionTextPrefab?.GetComponent<CollectionTextView>();
        if (template == null) return null;
        var pool = new SceneObject(name).AddComponent<CollectionViewPool>();
        pool._textPrefab = template;
        var scale = template.Transform.LocalScale;
        pool._defaultScale = new Vector2(scale.X, scale.Y);
        return pool;
    }

    public PoolMono<CollectionTextView> Pool => _pool ?? throw new InvalidOperationException("CollectionViewPool used before injection.");
}
