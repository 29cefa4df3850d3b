using Kavrel;

namespace Castellan.Game.City;

/// <summary>A count of one speed-up item; each event below is listened to by its own type.</summary>
public abstract class SpeedUpCountEvent : AbstractEvent
{
    public SpeedUpType SpeedUpType;
    public SpeedUpId SpeedUpId;
    public int Count;

    protected SpeedUpCountEvent(SpeedUpType speedUpType, SpeedUpId speedUpId, int count)
    {
        SpeedUpType = speedUpType;
        SpeedUpId = speedUpId;
        Count = count;
    }
}

/// <summary>Asks the speed-up service to add owned items.</summary>
public sealed class AddSpeedUpEvent : SpeedUpCountEvent
{
    public AddSpeedUpEvent(SpeedUpType speedUpType, SpeedUpId speedUpId, int count) : base(speedUpType, speedUpId, count) { }
}

/// <summary>A building used speed-ups; the speed-up service consumes them (or charges the premium currency).</summary>
public sealed class SpendSpeedUpEvent : SpeedUpCountEvent
{
    public SpendSpeedUpEvent(SpeedUpType speedUpType, SpeedUpId speedUpId, int count) : base(speedUpType, speedUpId, count) { }
}
