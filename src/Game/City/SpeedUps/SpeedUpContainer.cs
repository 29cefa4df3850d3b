namespace Castellan.Game.City;

/// <summary>An owned stack of one speed-up item.</summary>
public sealed class SpeedUpContainer
{
    public SpeedUpId SpeedUpId;
    public int Count;

    public SpeedUpContainer() { }

    public SpeedUpContainer(SpeedUpId id, int count)
    {
        SpeedUpId = id;
        Count = count;
    }

    public void Add(int n) => Count += n;

    public bool TrySpend(int n)
    {
        if (Count - n < 0) return false;
        Count -= n;
        return true;
    }
}

/// <summary>The saved form of one owned stack.</summary>
public sealed class SpeedUpSaveData
{
    public SpeedUpType SpeedUpType { get; set; }
    public SpeedUpId SpeedUpId { get; set; }
    public int Count { get; set; }
}
