namespace Castellan.Game.Battle;

/// <summary>The side a unit or a group fights on.</summary>
public enum UnitType
{
    Enemy = 0,
    Player = 1,
}

/// <summary>How a unit attacks.</summary>
public enum AttackType
{
    Melee = 0,
    Range = 1,
    AoE = 2,
}

/// <summary>The movement state the animation follows.</summary>
public enum UnitMoveState
{
    None = 0,
    Idle = 1,
    Walk = 2,
    Attack = 3,
}

/// <summary>The half of the screen a touch started on (player controls).</summary>
public enum ScreenSide
{
    Left = 0,
    Right = 1,
}
