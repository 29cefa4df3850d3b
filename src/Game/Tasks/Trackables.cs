namespace Castellan.Game.Tasks;

/// <summary>A value that tells whoever listens when it changes.</summary>
public interface ITrackable
{
    Action? OnChanged { get; set; }
}

/// <summary>A whole number that calls <see cref="OnChanged"/> after every write.</summary>
public class TrackableInt : ITrackable
{
    private int _val;

    public Action? OnChanged { get; set; }

    public TrackableInt(int value) { _val = value; }

    /// <summary>Keeps the callback and calls it once at once.</summary>
    public TrackableInt(int value, Action? onChanged)
    {
        _val = value;
        OnChanged = onChanged;
        OnChanged?.Invoke();
    }

    public int Value
    {
        get => _val;
        set
        {
            _val = value;
            OnChanged?.Invoke();
        }
    }

    public override string ToString() => string.Format("{0}", _val);
}

/// <summary>A flag that calls <see cref="OnChanged"/> after every write.</summary>
public class TrackableBool : ITrackable
{
    private bool _val;

    public Action? OnChanged { get; set; }

    public TrackableBool(bool value) { _val = value; }

    /// <summary>Keeps the callback and calls it once at once.</summary>
    public TrackableBool(bool value, Action? onChanged)
    {
        _val = value;
        OnChanged = onChanged;
        OnChanged?.Invoke();
    }

    public bool Value
    {
        get => _val;
        set
        {
            _val = value;
            OnChanged?.Invoke();
        }
    }

    public override string ToString() => string.Format("{0}", _val);
}

public enum DisplayVarType
{
    Multiple = 0,
    Single = 1,
}

public enum VarComparsionType
{
    Larger = 0,
    Smaller = 1,
}

/// <summary>How a counter task shows its counter and which way it must go to complete.</summary>
public class TrackableIntAdditionalData
{
    public DisplayVarType DisplayVarType;
    public VarComparsionType VarComparsionType;

    public TrackableIntAdditionalData(DisplayVarType displayVarType, VarComparsionType varComparsionType)
    {
        DisplayVarType = displayVarType;
        VarComparsionType = varComparsionType;
    }
}
