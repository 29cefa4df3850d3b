using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Quests;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Selectors;
using System.Reflection;
using Castellan.Game.Scenes;
using Castellan.Game.Tests.Flow;
using Kavrel;

namespace Castellan.Game.Tests.Quests;

/// <summary>
/// The game scene of a new game without the tutorial, with the services quests talk to taken from it: its
/// injector and dispatcher, the building system, the characteristics and the player's group, with a recording
/// selector service bound in place of the game's, so a test sees what the quests injected here asked to have
/// highlighted.
/// </summary>
public sealed class QuestWorld : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly GameScene.Parts Parts;
    public readonly IEventDispatcher Events;
    public readonly IInjector Injector;
    public readonly BuildingSystem Buildings;
    public readonly GameCharacteristicManager Characteristics;
    public readonly GroupController PlayerGroup;
    public readonly RecordingSelectors Selectors = new();

    private int _buildingCount;
    private bool _sceneManagerTaken;

    public QuestWorld()
    {
        Parts = GameBoot.Start(Host, GameBoot.NewGameWithoutTutorial);
        Events = Parts.Context.EventDispatcher;
        Buildings = Parts.Service<BuildingSystem>();
        Characteristics = Parts.Service<GameCharacteristicManager>();
        PlayerGroup = Parts.Battle.PlayerGroup;
        Injector = Parts.Context.Injector;
        Injector.MapObject<ISelectorManager>(Selectors, false);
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

    /// <summary>
    /// A quest manager in the scene, injected and started: the scene's own the first time (it has no quests in
    /// play in a new game without the tutorial), after that a new one, as the next start of the game makes.
    /// </summary>
    public QuestManager Manager()
    {
        QuestManager manager;
        if (!_sceneManagerTaken)
        {
            _sceneManagerTaken = true;
            manager = Parts.Service<QuestManager>();
        }
        else
        {
            manager = new SceneObject("QuestManager").AddComponent<QuestManager>();
            Injector.InjectInto(manager);
        }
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
