using Castellan.Engine;

namespace Kavrel;

/// <summary>Base of a definition asset identified by a value of <typeparamref name="TEnum"/>.</summary>
public class DefinitionSO<TEnum> : Asset where TEnum : struct, Enum
{
    public TEnum Id;
}

/// <summary>
/// One definition per value of <typeparamref name="TEnum"/>, loaded (as copies) from the resource folder
/// <see cref="Path"/> followed by the value's name once the collection has been injected.
/// </summary>
public abstract class ScriptableObjectDefintions<TScriptable, TEnum>
    where TScriptable : DefinitionSO<TEnum>
    where TEnum : struct, Enum
{
    [Inject] public IAssetManager AssetManager { get; set; }

    private readonly Dictionary<TEnum, TScriptable> _definitionById = new();
    private TScriptable[] _allDefinitions = Array.Empty<TScriptable>();

    /// <summary>The resource folder, ending with its separator.</summary>
    public abstract string Path { get; }

    [PostConstruct]
    public virtual void PostConstruct()
    {
        var values = Enum.GetValues<TEnum>();
        var names = Enum.GetNames<TEnum>();
        var order = Enumerable.Range(0, values.Length)
            .Select(i => (Number: Convert.ToInt64(values[i]), Value: values[i], Name: names[i]))
            .Where(v => v.Number >= 0)
            .OrderBy(v => v.Number);

        foreach (var (_, value, name) in order)
        {
            var definition = AssetManager?.GetAsset<TScriptable>(Path + name, false);
            if (definition == null)
            {
                Log.Error(Tags.Red(string.Format("{0}.Init - Failed to load definition with id: {1}", this, name)));
                continue;
            }
            definition.Id = value;
            _definitionById[value] = definition;
        }
        _allDefinitions = _definitionById.Values.ToArray();
    }

    public TScriptable? GetDefinitionById(TEnum id)
    {
        if (_definitionById.TryGetValue(id, out var definition)) return definition;
        Log.Error(Tags.Red(string.Format("{0}.GetDefinitionById - Missing definition with id: {1}", this, id)));
        return null;
    }

    public TScriptable[] GetAllDefinitions() => _allDefinitions;
}

/// <summary>Marks the text field that holds a definition's identifier (for editing tools; no effect at run time).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ScriptableObjectIdAttribute : Attribute
{
}

/// <summary>A definition asset compared by its text identifier.</summary>
public class ScriptableObjectWithId : Asset, IEquatable<ScriptableObjectWithId>
{
    [ScriptableObjectId] public string ID;

    public bool Equals(ScriptableObjectWithId? other) => other is not null && ID == other.ID;

    public override bool Equals(object? obj) => AreEqual(this, obj as ScriptableObjectWithId) ||
        (obj is null && !IsAlive);

    public override int GetHashCode() => ID?.GetHashCode() ?? 0;

    public static bool operator ==(ScriptableObjectWithId? a, ScriptableObjectWithId? b) => AreEqual(a, b);

    public static bool operator !=(ScriptableObjectWithId? a, ScriptableObjectWithId? b) => !AreEqual(a, b);

    private static bool AreEqual(ScriptableObjectWithId? a, ScriptableObjectWithId? b)
    {
        if (ReferenceEquals(a, b)) return true;
        bool aAlive = Alive(a), bAlive = Alive(b);
        // Missing or destroyed on either side: equal only when both are (the engine's null rule).
        if (!aAlive || !bAlive) return !aAlive && !bAlive;
        return a!.GetType() == b!.GetType() && a.ID == b.ID;
    }
}
