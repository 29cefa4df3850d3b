using Castellan.Engine;

namespace Castellan.Game.Core;

/// <summary>Tutorial tuning handed to the game state; nothing reads the two values.</summary>
public class TutorialSettingsDef : Asset
{
    public float DistanceToNearbyEnemiesGroup = 5;
    public float PauseBeforeFindingEnemiesNearbyGroup = 5;
}
