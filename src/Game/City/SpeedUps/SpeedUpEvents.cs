using Kavrel;

namespace Castellan.Game.City;

/// <summary>Asks the speed-up service to add owned items.</summary>
public sealed class AddSpeedUpEvent : AbstractEvent
{
    public SpeedUpType SpeedUpType;
    public SpeedUpId SpeedUpId;
    public int Count;

    public AddSpeedUpEvent(SpeedUpType speedUpType, SpeedUpId speedUpId, int count)
    {
        SpeedUpType = speedUpType;
        SpeedUpId = speedUpId;
        Count = count;
    }
}

/// <summary>A building used speed-ups; the speed-up service consumes them (or charges the premium currency).</summary>
public sealed class SpendSpeedUpEvent : AbstractEvent
{
    public SpeedUpType SpeedUpType;
    public SpeedUpId SpeedUpId;
    public int Count;

    public SpendSpeedUpEvent(SpeedUpType speedUpType, SpeedUpId speedUpId, int count)
    {
        SpeedUpType = speedUpType;
        SpeedUpId = speedUpId;
        Count = count;
    }
}
