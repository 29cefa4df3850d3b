using System.Text.Json.Serialization;
using Castellan.Engine;

namespace Castellan.Game.City;

/// <summary>All building definitions and the templates of their kinds.</summary>
public sealed class BuildingDefs : Asset
{
    [JsonInclude, JsonPropertyName("BuildingDefs")] internal BuildingDef[] _buildingDefs = Array.Empty<BuildingDef>();
    [JsonIgnore] internal BuildingPrefab[] _buildingPrefabs = Array.Empty<BuildingPrefab>();

    public IReadOnlyList<BuildingDef> Defs => _buildingDefs;

    public IReadOnlyList<BuildingPrefab> Prefabs => _buildingPrefabs;

    public BuildingDefs() { }

    public BuildingDefs(BuildingDef[] defs, BuildingPrefab[]? prefabs = null)
    {
        _buildingDefs = defs;
        _buildingPrefabs = prefabs ?? Array.Empty<BuildingPrefab>();
    }

    internal void SetPrefabs(BuildingPrefab[] prefabs) => _buildingPrefabs = prefabs;

    /// <summary>The first definition with that id, or null.</summary>
    public BuildingDef? GetDef(BuildingId id)
    {
        foreach (var d in _buildingDefs)
            if (d.BuildingId == id) return d;
        return null;
    }

    /// <summary>A new list of the definitions of that category in file order, or null when there is none (never an empty list).</summary>
    public List<BuildingDef>? GetDefsByType(BuildingType type)
    {
        List<BuildingDef>? list = null;
        foreach (var d in _buildingDefs)
            if (d.BuildingType == type) (list ??= new List<BuildingDef>()).Add(d);
        return list;
    }

    /// <summary>The template of the first prefab entry with that id, or null.</summary>
    public SceneObject? GetPrefab(BuildingId id)
    {
        foreach (var p in _buildingPrefabs)
            if (p.BuildingId == id) return p.Prefab;
        return null;
    }
}
