using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Quests;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Selectors;
using System.Reflection;
using Kavrel;

namespace Castellan.Game.Tests.Quests;

/// <summary>
/// A headless engine with the services quests talk to: a scene injector and dispatcher, the building system,
/// the characteristics, the player's group and a recording selector service.
/// </summary>
public sealed class QuestWorld : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly EventDispatcher Events = new();
    public readonly Injector Injector = new(typeof(InjectAttribute));
    public readonly BuildingSystem Buildings = new();
    public readonly GameCharacteristicManager Characteristics = new();
    public readonly GroupController PlayerGroup;
    public readonly RecordingSelectors Selectors = new();

    private int _buildingCount;

    public QuestWorld()
    {
        Buildings.EventDispatcher = Events;
        var defaults = DefinitionLoader.Load<CharacteristicDefaultsDef>("Core/CharacteristicDefaultsDef.json")!;
        Injector.MapObject(defaults);
        Injector.MapObject<IEventDispatcher>(Events);
        Injector.InjectInto(Characteristics);
        Characteristics.Start();
        PlayerGroup = new SceneObject("PlayerGroup").AddComponent<GroupController>();
        Injector.MapObject<IInjector>(Injector);
        Injector.MapObject(Buildings);
        Injector.MapObject(Characteristics);
        Injector.MapObject(PlayerGroup);
        Injector.MapObject<ISelectorManager>(Selectors);
    }

    public void Dispose()
    {
        Host.Dispose();
    }

    // ---- the world as the goals read it ----

    /// <param name="built">False for a building only placed or still under construction.</param>
    public void AddBuilding(BuildingId id, int level = 1, bool built = true) => Buildings.Register(StandingBuilding.Create(id, level, $"{id}{_buildingCount++}", built));

    public void SetStatistic(StatisticType statistic, long value) => Events.DispatchEvent(new SetGameCharacteristicEvent(statistic, value));

    public void SetPlayerUnits(int count)
    {
        PlayerGroup.UnitController.Clear();
        for (var i = 0; i < count; i++) PlayerGroup.UnitController.Add(new SceneObject($"Unit{i}").AddComponent<UnitController>());
    }

    // ---- definitions ----

    public T Goal<T>(int required = 1, Action<T>? setup = null) where T : QuestGoal, new()
    {
        var goal = Asset.Create<T>();
        goal.RequiredAmount = required;
        setup?.Invoke(goal);
        return goal;
    }

    public Quest Quest(string id, params QuestGoal[] goals)
    {
        var quest = Asset.Create<Quest>(id);
        quest.ID = id;
        quest.Goals.AddRange(goals);
        return quest;
    }

    public QuestGroup Group(bool trackAll, params Quest[] quests)
    {
        var group = Asset.Create<QuestGroup>();
        group._trackAllQuests = trackAll;
        group.Quests.AddRange(quests);
        return group;
    }

    public QuestGroupList List(params QuestGroup[] groups)
    {
        var list = Asset.Create<QuestGroupList>();
        list.QuestGroups.AddRange(groups);
        return list;
    }

    /// <summary>Injects and starts a goal the way its quest does.</summary>
    public T Start<T>(T goal) where T : QuestGoal
    {
        Injector.InjectInto(goal);
        goal.Init();
        return goal;
    }

    /// <summary>A quest manager in the scene, injected and started.</summary>
    public QuestManager Manager()
    {
        var manager = new SceneObject("QuestManager").AddComponent<QuestManager>();
        Injector.InjectInto(manager);
        Host.Frame();
        return manager;
    }

    public static void SaveRecord(string id, bool completed, bool collected) =>
        SaveSystem.Save(Castellan.Game.Quests.QuestModule.Quest.SaveKeyPrefix + id,
            new Dictionary<string, object> { ["ID"] = id, ["IsCompleted"] = completed, ["IsCollected"] = collected });
}

public sealed class RecordingSelectors : ISelectorManager
{
    public readonly List<string> Calls = new();
    public SelectAction? LastRequest;

    public void SelectAnyProp() => Calls.Add("SelectAnyProp");

    public void SelectBuilding(SelectAction selectAction, bool onlyCenterCamera)
    {
        LastRequest = selectAction;
        Calls.Add($"SelectBuilding {selectAction.SelectObject} {onlyCenterCamera}");
    }

    public void FindWeakNearbyEnemyGroup(Action<GroupController>? onFound) => Calls.Add($"FindWeakNearbyEnemyGroup {(onFound == null ? "no callback" : "callback")}");
}

/// <summary>A registered building as the goals see it: a kind, an id, a level and whether it is built; everything else
/// answers nothing.</summary>
public class StandingBuilding : DispatchProxy
{
    private BuildingId _id;
    private string _instanceId = string.Empty;
    private BuildingLevel _level = new();
    private bool _built;

    public static IBuildingController Create(BuildingId id, int level, string instanceId, bool built = true)
    {
        var proxy = Create<IBuildingController, StandingBuilding>();
        var self = (StandingBuilding)(object)proxy;
        self._id = id;
        self._instanceId = instanceId;
        self._level = new BuildingLevel { LevelNumber = level };
        self._built = built;
        return proxy;
    }

    protected override object? Invoke(MethodInfo? method, object?[]? args) => method?.Name switch
    {
        nameof(IBuildingController.GetBuildingId) => _id,
        nameof(IBuildingController.GetId) => _instanceId,
        nameof(IBuildingController.GetCurrentLevel) => _level,
        nameof(IBuildingController.IsBuilded) => _built,
        _ => method?.ReturnType is { IsValueType: true } t && t != typeof(void) ? Activator.CreateInstance(t) : null,
    };
}
