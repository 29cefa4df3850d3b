namespace Castellan.Game.City;

// The values of these enumerations are stored in the save file and in the definitions: never renumber them.

/// <summary>The kind of a map object: buildings, road pieces, decorations and resource props.</summary>
public enum BuildingId
{
    BuildersHut = 0,
    CityHall = 1,
    Storehouse = 2,
    Sawmill = 3,
    Quarry = 4,
    Goldmine = 5,
    Barracks = 6,
    Hospital = 7,
    CityWalls = 8,
    Watchtower = 9,
    RStraightLeft = 10,
    RStraightRight = 11,
    RTurnDownRight = 12,
    RTurnUpLeft = 13,
    RTurnDownLeft = 14,
    RIntersection = 15,
    RTurnUpRight = 16,
    RStraightEndRight = 17,
    RStraightEndLeft = 18,
    Torch = 19,
    TJunction1 = 20,
    TJunction2 = 21,
    TJunction3 = 22,
    TJunction4 = 23,
    Crystall = 24,
    Mushroom = 25,
    Thorns = 26,
    Tree = 27,
    BrokenCityWalls = 28,
}

/// <summary>The category of a map object.</summary>
public enum BuildingType
{
    Economic = 0,
    Military = 1,
    Decorative = 2,
    Props = 3,
}

public enum BuildingControllerState
{
    /// <summary>Placed, waiting for accept or decline.</summary>
    Prebuilding = 0,
    Idle = 1,
    /// <summary>Construction timer running.</summary>
    Building = 2,
    /// <summary>Upgrade timer running.</summary>
    Upgrading = 3,
    /// <summary>Nothing saved yet.</summary>
    NotChosed = 4,
}

/// <summary>The buttons of a building's action canvas.</summary>
public enum BuildingActionType
{
    Information = 0,
    Upgrade = 1,
    BuilderQueue = 2,
    TimeBoost = 3,
    FreeSpeedUp = 4,
    InstantUpgrade = 5,
    CityHallAction = 6,
    QuarryAction = 7,
    SawmillAction = 8,
    HospitalAction = 9,
    StorehouseAction = 10,
    ApplyBuildingAction = 11,
    DeclineBuildingAction = 12,
}

/// <summary>The size of the building's title while the camera is locked on it.</summary>
public enum FocusLabelType
{
    Default = 0,
    Big = 1,
    Middle = 2,
    Small = 3,
}

public enum BuildingPlaceType
{
    /// <summary>The first free cell.</summary>
    FreeOnGrid = 0,
    /// <summary>A fixed cell when it is free.</summary>
    GridSpecific = 1,
}

/// <summary>The selection and drag state of a building's view.</summary>
public enum BuildingViewState
{
    None = 0,
    Selected = 1,
    MoveStarted = 2,
    Moving = 3,
    NoPlacing = 4,
    MoveEnded = 5,
    Deselected = 6,
}
