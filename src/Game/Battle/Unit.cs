using Castellan.Engine;

namespace Castellan.Game.Battle;

/// <summary>
/// One kind of battle unit. Loaded from content/defs/battle/units.json; the numbers are content.
/// </summary>
public sealed partial class Unit : Asset
{
    /// <summary>The unit kind's id.</summary>
    public int ID { get; init; }

    /// <summary>How the unit attacks.</summary>
    [Known("unknown attackType")] public AttackType attackType { get; init; }

    /// <summary>Full health.</summary>
    [Range(0, AboveMin = true, Message = "health must be above 0")] public float health { get; set; } // writable: the check scenes, benchmarks and tests hold the battle still with it

    /// <summary>Damage per hit (per target for area attacks).</summary>
    [Range(0, Message = "damage must not be negative")] public float damage { get; init; }

    /// <summary>Reach of an attack beyond the two collider radii; radius of an area attack.</summary>
    [Range(0, Message = "rangeAttack must not be negative")] public float rangeAttack { get; init; }

    /// <summary>Seconds between attacks.</summary>
    [Range(0, Message = "reloadTime must not be negative")] public float reloadTime { get; init; }

    /// <summary>Collider radius before scaling by <see cref="sizeUnit"/>.</summary>
    [Range(0, AboveMin = true, Message = "colliderRadius must be above 0")] public float colliderRadius { get; init; }

    /// <summary>Scale of the unit object (the sprite keeps its size).</summary>
    [Range(0, AboveMin = true, Message = "sizeUnit must be above 0")] public float sizeUnit { get; init; } = 1f;

    /// <summary>Length of the attack animation.</summary>
    [Range(0, AboveMin = true, Message = "attackAnimationTime must be above 0")] public float attackAnimationTime { get; init; } = 0.5f;

    /// <summary>Index of the projectile's pool for ranged units.</summary>
    public byte ammoPrefabID { get; init; }

    /// <summary>Copied to the unit's CanMoveToGroup.</summary>
    public bool canMoveToGroup { get; init; }

    /// <summary>Sprite names of the looks, resolved by the view side.</summary>
    [SpriteName] public string playerSpriteName { get; init; } = "";
    [SpriteName] public string enemySpriteName { get; init; } = "";
    [SpriteName] public string[] playerAttackSpriteNames { get; init; } = Array.Empty<string>();
    [SpriteName] public string[] enemyAttackSpriteNames { get; init; } = Array.Empty<string>();

    /// <summary>Look on the player's side (from the art index).</summary>
    public Sprite? playerSpriteUnit => Sprites.Get(playerSpriteName);

    /// <summary>Look on the enemy side.</summary>
    public Sprite? enemySpriteUnit => Sprites.Get(enemySpriteName);

    /// <summary>Attack frames on the player's side; entries 0 to 2 are used.</summary>
    public Sprite?[] playerAttackSprites => Array.ConvertAll(playerAttackSpriteNames, Sprites.Get);

    /// <summary>Attack frames on the enemy side; entries 0 to 2 are used.</summary>
    public Sprite?[] enemyAttackSprites => Array.ConvertAll(enemyAttackSpriteNames, Sprites.Get);

    /// <summary>The collider radius after scaling.</summary>
    public float ScaledColliderRadius => sizeUnit * colliderRadius;

    public override string ToString() => $"Unit {ID} ({Name})";
}

/// <summary>
/// One composition of a group: entries in spawn order, each with an inclusive count range.
/// </summary>
public sealed partial class GroupDef : Asset
{
    /// <summary>The entries of the composition, in spawn order.</summary>
    public List<Unit> UnitGroup { get; init; } = new();

    /// <summary>Per entry, the least number of units.</summary>
    public byte[] MinValueSpawn { get; init; } = Array.Empty<byte>();

    /// <summary>Per entry, the greatest number of units (inclusive).</summary>
    public byte[] MaxValueSpawn { get; init; } = Array.Empty<byte>();

    /// <summary>One entry is left out at each spawn.</summary>
    public bool Ignore { get; init; }

    /// <summary>Empty, or the inclusive range from which the left-out entry's index is drawn.</summary>
    public byte[] IgnoreID { get; init; } = Array.Empty<byte>();

    public override string ToString() => $"GroupDef {Name}";
}

/// <summary>One unit icon record: the unit kind's id and the icon's sprite name.</summary>
public sealed class UnitIcon
{
    public int ID { get; init; }
    [SpriteName] public string Icon { get; init; } = "";
}

/// <summary>The list of unit icons.</summary>
public sealed partial class UnitIconsDef : Asset
{
    public List<UnitIcon> UnitIcons { get; init; } = new();

    /// <summary>The icon of the first record with that id, or none.</summary>
    public Sprite? GetIcon(int id)
    {
        foreach (var icon in UnitIcons)
            if (icon.ID == id)
                return Sprites.Get(icon.Icon);
        return null;
    }
}
