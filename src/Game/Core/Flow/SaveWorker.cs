using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Engine.SaveFiles;
using Castellan.Game.City;
using Castellan.Game.Quests;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>
/// Decides how a run begins, once the tutorial graph has entered its first state: a new game (stores wiped,
/// tutorial from the start), a resume at the castle (stores wiped, the battle tutorial's rewards granted again),
/// or the saved game (currencies, characteristics, the city, its quests, the buildings, and the start props
/// again after a day). The saved tutorial state is written back after each path.
/// </summary>
public class SaveWorker : Component
{
    public const string TutorialStateKey = "TutorialState";

    public const string SaveUnreadable = "存档文件已损坏，也无法从备份恢复。";
    public const string StateUnreadable = "存档中的游戏进度（\"TutorialState\"）无法读取，备份中也没有可用的值。";
    public const string KeyUnreadable = "存档中游戏必需的数据（\"{0}\"）无法读取，备份中也没有可用的值。";
    public const string StateUnknown = "存档中的游戏进度（\"TutorialState\"）是 {0}，这个版本的游戏不认识这个值。";

    [Inject] public IEventDispatcher _eventDispatcher;
    [Inject] public FSMInjector _fsmInjector;
    [Inject] public EconomicManager _economicManager;
    [Inject] public GameCharacteristicManager _characteristicManager;
    [Inject] public BuildingSystem _buildingSystem;
    [Inject] public ParametersDef _parametersDef;
    [Inject] public PlayerProfile _playerProfile;
    [Inject] public SpeedUpManager _speedUpManager;
    [Inject] public StartCityLayout _startCityLayout;

    public GraphOwner? _fsmOwner;
    public List<Quest> _battleTutorialQuests = new();
    public QuestGroupList? _cityQuestGroupList;
    /// <summary>Off, no start path is taken and the save is left as it stands.</summary>
    public bool _takesStartPath = true;

    [NonSerialized] public StateGraph? _fsm;

    protected override void Start()
    {
        _fsm = _fsmOwner?.Graph;
        if (_eventDispatcher != null && _takesStartPath) Subscriptions.Listen<FSMStartEvent>(_eventDispatcher, OnFsmStart);
    }

    private void OnFsmStart(FSMStartEvent e)
    {
        // Nothing here may wipe a save it could not read: a new game starts only when there is no saved state.
        if (SaveFile.Store.Unrecoverable is { } why)
        {
            FatalProblems.Report(SaveUnreadable, why, inSave: true);
            return;
        }
        var status = SaveSystem.TryLoad(TutorialStateKey, out int state);
        if (status == SaveReadStatus.Unreadable)
        {
            FatalProblems.Report(StateUnreadable, $"{SaveFile.Store.FilePath}: \"{TutorialStateKey}\"", inSave: true);
            return;
        }
        if (status == SaveReadStatus.Absent) state = 0;
        switch (state)
        {
            case 0:
                StartNewGame();
                SaveSystem.Save(TutorialStateKey, 0);
                break;
            case 1:
                ResumeAtCastle();
                SaveSystem.Save(TutorialStateKey, 1);
                break;
            case 2:
                if (!VitalKeysReadable()) return;
                LoadGame();
                SaveSystem.Save(TutorialStateKey, 2);
                break;
            default:
                // A value no version of the game writes: leave the saved game as it is rather than guess.
                Log.Error($"Unknown saved \"{TutorialStateKey}\" value {state}: no start path taken, the saved game is left untouched");
                FatalProblems.Report(string.Format(StateUnknown, state), $"{SaveFile.Store.FilePath}: \"{TutorialStateKey}\" = {state}", inSave: true);
                break;
        }
    }

    /// <summary>
    /// The keys a saved game cannot be played without: the currencies and the buildings list (the tutorial state is
    /// read before). One whose value neither the file nor its backup gives back stops the start on the problem
    /// screen, as the tutorial state does: playing on from a default would show nothing and lose what is earned or
    /// built into it, since the key is never written over.
    /// </summary>
    private bool VitalKeysReadable()
    {
        var unreadable = new List<string>();
        foreach (var key in _economicManager?.CurrencySaveKeys ?? Enumerable.Empty<string>())
            if (SaveSystem.TryLoad(key, out long _) == SaveReadStatus.Unreadable) unreadable.Add(key);
        if (SaveSystem.TryLoadList<BuildingSystem.BuildingSaveData>(BuildingSystem.BuildingsListKey, out _) == SaveReadStatus.Unreadable)
            unreadable.Add(BuildingSystem.BuildingsListKey);
        foreach (var key in unreadable)
            FatalProblems.Report(string.Format(KeyUnreadable, key), $"{SaveFile.Store.FilePath}: \"{key}\"", inSave: true);
        return unreadable.Count == 0;
    }

    /// <summary>A backup whose tutorial state says the tutorial was done (or cannot be read) holds a game.</summary>
    private static bool BackupHoldsAGame()
    {
        var status = SaveFile.Store.TryLoadBackup(TutorialStateKey, out int state);
        return status == SaveReadStatus.Unreadable || (status == SaveReadStatus.Ok && state is not (0 or 1));
    }

    private void WipeStores()
    {
        // The wipe of a new game must not take a game the player did not ask to lose: such a backup is moved aside.
        if (BackupHoldsAGame()) SaveFile.Store.MoveBackupAside();
        SaveSystem.DeleteAll();
        // Whatever was read from the old save before the wipe must not outlive it.
        _playerProfile?.ReloadCharacteristics();
    }

    private void StartNewGame()
    {
        WipeStores();
        if (_fsm != null) _fsmInjector?.EnterState("Start Tutorial", _fsm);
    }

    private void ResumeAtCastle()
    {
        WipeStores();
        if (_fsm != null) _fsmInjector?.EnterState("Enter Castle", _fsm);
        GrantQuestCurrencyRewards(_battleTutorialQuests);
    }

    private void GrantQuestCurrencyRewards(List<Quest> quests)
    {
        foreach (var quest in quests)
        {
            if (quest?.Reward?.CurrencieRewards == null) continue;
            foreach (var reward in quest.Reward.CurrencieRewards)
                _eventDispatcher.DispatchEvent(new AddCurrencieEvent(reward.CurrencyType, reward.Value));
        }
    }

    private void LoadGame()
    {
        if (_parametersDef != null) _parametersDef.EnableRewardForKillingEnemies = true;
        _economicManager?.LoadCurrencies();
        _characteristicManager?.LoadCharacteristics();
        _speedUpManager?.LoadSpeedUps();
        _eventDispatcher.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.InCity));
        _eventDispatcher.DispatchEvent(new InitializeQuestGroupListEvent(_cityQuestGroupList));
        _buildingSystem?.LoadBuildings();
        if (StartCityLayout.ArePropsDue(24.0)) _startCityLayout?.SpawnProps();
    }
}
