using Castellan.Engine;
using Kavrel;
namespace Castellan.Game.Popups;

/// <summary>
/// The parameters handed to a popup when it opens: values of any type under text keys. The keys in use
/// are the constants of <see cref="PopupInitData.Keys"/>.
/// </summary>
public class PopupInitData : ViewInitData
{
    public Dictionary<string, object> Data;

    public PopupInitData()
    {
        Data = new Dictionary<string, object>();
    }

    /// <summary>Adds a pair; a key already present keeps its first value and the duplicate is logged.</summary>
    public void Add(string key, object value)
    {
        if (key == null)
        {
            Log.Error("PopupInitData: a null key cannot be added.");
            return;
        }
        if (Data.ContainsKey(key))
        {
            Log.Error("There is such key in dictionary.");
            return;
        }
        Data.Add(key, value);
    }

    /// <summary>The value under the key; none (logged) when the key is absent.</summary>
    public object? Get(string key)
    {
        if (key != null && Data.TryGetValue(key, out var value)) return value;
        Log.Error($"PopupInitData: there is no key \"{key}\".");
        return null;
    }

    /// <summary>The keys the openers write and the popups read.</summary>
    public static class Keys
    {
        public const string ID = "ID";
        public const string Label = "Label";
        public const string Sprite = "Sprite";
        public const string SpeedUpType = "SpeedUpType";
        public const string Description = "Description";
        public const string CurrentBuildingLevel = "CurrentBuildingLevel";
        public const string LastBuildingLevel = "LastBuildingLevel";
        public const string Screen = "Screen";
        public const string ConfirmAction = "ConfirmAction";
        public const string CancelAction = "CancelAction";
        public const string CurrencieRewards = "CurrencieRewards";
        public const string SpeedUpRewards = "SpeedUpRewards";
        public const string NotificationText = "NotificationText";
        public const string NotificationTime = "NotificationTime";
        public const string NotificationKeepWhile = "NotificationKeepWhile";
    }
}
