using Castellan.Engine;
using Castellan.Game.Battle.AI;

namespace Castellan.Game.Battle;

/// <summary>
/// The values of the battle units that the groups' passes read every frame, in one flat table: each unit owns a
/// row (a slot taken when the unit is created, given back when it is destroyed), and writes its values there where
/// they change (see <see cref="UnitController"/>). A group walks its units' rows, side by side in memory, instead
/// of each unit's object. A row is its unit's only while <see cref="Row.Owner"/> is that unit: a reader holding a
/// slot checks it and falls back to the unit itself otherwise.
/// </summary>
internal static class UnitTable
{
    internal struct Row
    {
        /// <summary>The unit the row belongs to; null for a free row.</summary>
        public UnitController? Owner;
        public Transform Transform;
        /// <summary>What the unit's destination setter follows.</summary>
        public Transform? Followed;
        public Unit? Definition;
        public float ColliderRadius;
        public bool Died;
    }

    /// <summary>What the facing check reads of a unit besides its row (see <see cref="FacingChecks"/>), under the same slot.</summary>
    internal struct Facing
    {
        public AIPath? Path;
        /// <summary>The steering's row in its pass, or -1.</summary>
        public int PathRow;
        public SpriteRenderer? Renderer;
        public IUnitAnimation? Animation;
        /// <summary>Beyond this distance from what it follows the unit turns to its direction of travel.</summary>
        public float TurnDistance;
    }

    // slot 0 stays unused (a unit's slot field starts at 0: none)
    private static Row[] s_rows = new Row[64];
    private static Facing[] s_facings = new Facing[64];
    private static int s_used = 1;
    private static readonly Stack<int> s_free = new();

    static UnitTable() => Runtime.OnReset(() =>
    {
        Array.Clear(s_rows);
        Array.Clear(s_facings);
        s_used = 1;
        s_free.Clear();
    });

    /// <summary>The rows (the array is replaced when it grows: read it again after anything that may create a unit).</summary>
    public static Row[] Rows => s_rows;

    /// <summary>The units' facing values, by slot as <see cref="Rows"/> (replaced with it when it grows).</summary>
    public static Facing[] Facings => s_facings;

    /// <summary>A free row for <paramref name="owner"/>.</summary>
    public static int Take(UnitController owner)
    {
        int slot;
        if (s_free.Count > 0) slot = s_free.Pop();
        else
        {
            if (s_used == s_rows.Length)
            {
                Array.Resize(ref s_rows, s_rows.Length * 2);
                Array.Resize(ref s_facings, s_rows.Length);
            }
            slot = s_used++;
        }
        s_rows[slot] = new Row { Owner = owner, Transform = owner.Transform };
        s_facings[slot] = new Facing { PathRow = -1 };
        return slot;
    }

    /// <summary>Gives the row back if it is still <paramref name="owner"/>'s.</summary>
    public static void Give(int slot, UnitController owner)
    {
        if (!Owns(slot, owner)) return;
        s_rows[slot] = default;
        s_facings[slot] = default;
        s_free.Push(slot);
    }

    /// <summary>Whether the row at <paramref name="slot"/> is <paramref name="owner"/>'s.</summary>
    public static bool Owns(int slot, UnitController owner) =>
        slot > 0 && slot < s_rows.Length && ReferenceEquals(s_rows[slot].Owner, owner);
}
