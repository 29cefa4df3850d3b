using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Quests.QuestModule;

public enum QuestType
{
    Main = 0,
    Side = 1,
}

/// <summary>The texts and icon of a quest.</summary>
public class QuestInfo
{
    public string Name { get; init; } = string.Empty;
    public string Description { get; init; } = string.Empty;
    public Sprite? Icon { get; init; }
    public QuestType QuestType { get; init; }

    /// <summary>A copy with the values given changed.</summary>
    internal QuestInfo With(string? name = null, string? description = null, Sprite? icon = null, QuestType? type = null) => new()
    {
        Name = name ?? Name, Description = description ?? Description, Icon = icon ?? Icon, QuestType = type ?? QuestType,
    };
}

public class SpeedUpReward
{
    public SpeedUpType SpeedUpType { get; init; }
    public SpeedUpId SpeedUpId { get; init; }
    public int Count { get; init; }
}

/// <summary>What collecting a quest gives.</summary>
public class QuestReward
{
    public CurrencieReward[] CurrencieRewards { get; init; } = Array.Empty<CurrencieReward>();
    public SpeedUpReward[] SpeedUpRewards { get; set; } = Array.Empty<SpeedUpReward>(); // writable: tests set it on built definitions
}

/// <summary>
/// A quest: a shared definition that also carries its run-time state (completed, collected), saved under
/// "Quest_" + <see cref="ID"/>. Goal progress is not saved: every goal re-reads the world when it starts.
/// </summary>
public class Quest : Asset
{
    public const string SaveKeyPrefix = "Quest_";

    public string ID { get; set; } = string.Empty; // writable: tests set it on built definitions
    public QuestInfo Information { get; set; } = new(); // writable: tests set it on built definitions
    public QuestReward Reward { get; set; } = new(); // writable: tests set it on built definitions
    public QuestAction? SelectAction { get; set; } // writable: tests set it on built definitions
    public List<QuestGoal> Goals { get; init; } = new();

    public bool IsCompleted { get; set; }
    public bool IsCollected { get; set; }

    /// <summary>Invoked once when the quest is found completed, then cleared.</summary>
    [NonSerialized] public Action<Quest>? OnQuestCompleted;

    /// <summary>Raised by the quest screens when the player collects the reward; every subscriber runs (the first one
    /// to run advances the group, the others see the quest collected).</summary>
    [NonSerialized] public Action<Quest>? OnQuestCollected;

    [NonSerialized] internal bool _isInitialized;

    public string SaveKey => SaveKeyPrefix + ID;

    /// <summary>Brings the quest into play once: its goals are injected, started and watched, and its saved flags read.</summary>
    public void Init(IInjector injector)
    {
        if (_isInitialized) return;
        IsCompleted = false;
        IsCollected = false;
        foreach (var goal in Goals)
        {
            injector.InjectInto(goal);
            goal.Init();
            // A shared goal brought into play again may still hold this quest's check from the last time.
            goal.GoalCompleted -= CheckCompletion;
            goal.GoalCompleted += CheckCompletion;
        }
        if (SelectAction != null) injector.InjectInto(SelectAction);
        Load();
        CheckCompletion();
        _isInitialized = true;
    }

    /// <summary>Marks the quest completed when all its goals are, tells the completion callback and saves.</summary>
    public void CheckCompletion()
    {
        if (!IsCompleted)
        {
            IsCompleted = Goals.TrueForAll(g => g.Completed);
            if (!IsCompleted) return;
        }
        if (OnQuestCompleted != null)
        {
            OnQuestCompleted.Invoke(this);
            OnQuestCompleted = null;
        }
        Save();
    }

    public void Save()
    {
        var record = new Dictionary<string, object>
        {
            ["ID"] = ID,
            ["IsCompleted"] = IsCompleted,
            ["IsCollected"] = IsCollected,
        };
        SaveSystem.Save(SaveKey, record);
    }

    /// <summary>Reads the two flags when the quest has a save record; otherwise leaves them.</summary>
    public void Load()
    {
        if (!SaveSystem.KeyExists(SaveKey)) return;
        var record = SaveSystem.Load<Dictionary<string, object>>(SaveKey);
        if (record == null) return;
        if (ReadFlag(record, "IsCompleted") is { } completed) IsCompleted = completed;
        if (ReadFlag(record, "IsCollected") is { } collected) IsCollected = collected;
    }

    /// <summary>Sets the quest collected and saves it; does nothing when it is not completed.</summary>
    public void Collect()
    {
        if (!IsCompleted) return;
        IsCollected = true;
        Save();
    }

    private bool? ReadFlag(Dictionary<string, object> record, string name)
    {
        if (record.TryGetValue(name, out var value) && value is bool flag) return flag;
        Log.Error($"Save record {SaveKey} has no boolean \"{name}\"; the flag keeps its value");
        return null;
    }

    public override string ToString() => $"Quest {ID}";
}
