using Castellan.Engine;

namespace Castellan.Game.Battle;

/// <summary>The battle's physics layers, by their names in content/defs/battle/battle.json.</summary>
public static class BattleLayers
{
    public const string UnitName = "Unit";
    public const string FrozenUnitName = "FrozenUnit";

    /// <summary>The layer of live, moving units (what every enemy search and projectile looks for).</summary>
    public static int Unit => Lookup(UnitName);

    /// <summary>The layer of frozen units (invisible to the searches).</summary>
    public static int FrozenUnit => Lookup(FrozenUnitName);

    /// <summary>The mask of <see cref="Unit"/>.</summary>
    public static int UnitMask => 1 << Unit;

    /// <summary>Names the battle's layers (called when the definitions load).</summary>
    public static void Register(Dictionary<string, int> layers)
    {
        foreach (var (name, index) in layers)
            Layers.Define(index, name);
    }

    private static int Lookup(string name)
    {
        int layer = Layers.NameToLayer(name);
        if (layer >= 0) return layer;
        Register(new BattleTemplateData().layers);
        return Layers.NameToLayer(name);
    }
}
