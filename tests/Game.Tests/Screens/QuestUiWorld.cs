using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Quests;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Screens;
using Castellan.Game.Selectors;
using Castellan.Game.Tests.Quests;
using Castellan.Game.Scenes;
using Castellan.Game.Tests.Flow;
using Kavrel;

namespace Castellan.Game.Tests.Screens;

/// <summary>A goal the test finishes by hand.</summary>
public class ManualGoal : QuestGoal
{
    public void Finish()
    {
        CurrentAmount = RequiredAmount;
        TryComplete();
    }

    public void Progress(int amount)
    {
        CurrentAmount = amount;
        TryComplete();
    }
}

/// <summary>A select action that only counts its runs.</summary>
public class CountingAction : QuestAction
{
    public int Runs;
    public override void Execute() => Runs++;
}

/// <summary>
/// The game scene of a new game without the tutorial on a 1920 x 1080 screen, nothing in play: its interface
/// and popup managers, its quest manager and the quest list command, with a recording highlight service bound in
/// place of the game's, so the screens made here show what they asked to have highlighted. Every event of
/// interest is recorded in <see cref="Journal"/>.
/// </summary>
public sealed class QuestUiWorld : IDisposable
{
    public readonly HeadlessHost Host = new(width: 1920, height: 1080);
    public readonly GameScene.Parts Parts;
    public readonly IEventDispatcher Events;
    public readonly IInjector Injector;
    public readonly RecordingSelectors Selectors = new();
    public readonly QuestManager Manager;
    public readonly UIManager UI;
    public readonly PopUpManager Popups;
    public readonly List<AbstractEvent> Journal = new();

    public QuestUiWorld()
    {
        Parts = GameBoot.Start(Host, GameBoot.NewGameWithoutTutorial);
        Events = Parts.Context.EventDispatcher;
        Injector = Parts.Context.Injector;
        Injector.MapObject<IUISelectorManager>(Selectors, false);
        UI = (UIManager)Parts.Service<IUIManager>();
        Popups = (PopUpManager)Parts.Service<IPopUpManager>();
        Manager = Parts.Service<QuestManager>();

        Events.AddListener<TopNotificationEvent>(Journal.Add);
        Events.AddListener<QuestRewardEvent>(Journal.Add);
        Events.AddListener<QuestSelectActionEvent>(Journal.Add);
        Events.AddListener<ShowRewardsListEvent>(Journal.Add);
        Events.AddListener<OpenTaskListEvent>(Journal.Add);
        Host.Frame();
    }

    /// <summary>Ends the engine; nothing the screens did may have logged an error.</summary>
    public void Dispose()
    {
        var errors = Host.LogSink.Errors.ToArray();
        Host.Dispose();
        Assert.Empty(errors);
    }

    // ---- quests ----

    /// <summary>A quest with one goal the test finishes; saved completed when <paramref name="completed"/>.</summary>
    public Quest Quest(string id, QuestType type, bool completed = false, params CurrencieReward[] rewards)
    {
        var quest = Asset.Create<Quest>(id);
        quest.ID = id;
        quest.Information = new QuestInfo { Name = "name " + id, Description = "task " + id, QuestType = type };
        quest.Goals.Add(Asset.Create<ManualGoal>());
        quest.Reward = new QuestReward { CurrencieRewards = rewards };
        if (completed) QuestWorld.SaveRecord(id, true, false);
        return quest;
    }

    public static CurrencieReward Reward(CurrencyType type, long value) => new() { CurrencyType = type, Value = value };

    public static void Finish(Quest quest) => ((ManualGoal)quest.Goals[0]).Finish();

    public QuestGroup Group(params Quest[] quests)
    {
        var group = Asset.Create<QuestGroup>();
        group.Quests.AddRange(quests);
        return group;
    }

    /// <summary>Brings the groups into play, in order.</summary>
    public void Play(params QuestGroup[] groups)
    {
        var list = Asset.Create<QuestGroupList>();
        list.QuestGroups.AddRange(groups);
        Host.RunOnLoop(() => Events.DispatchEvent(new InitializeQuestGroupListEvent(list)));
    }

    // ---- screens ----

    public QuestScreenMediator ShowPanel()
    {
        QuestScreenMediator panel = null!;
        Host.RunOnLoop(() =>
        {
            var made = UI.CreateUIMediator<QuestScreenMediator>("QuestScreen/", null);
            Assert.NotNull(made);
            panel = made;
            panel.Show();
        });
        Settle();
        return panel;
    }

    public QuestsPopupMediator OpenPopup(Castellan.Game.Tutorial.StepData? step = null)
    {
        Host.RunOnLoop(() => Events.DispatchEvent(new OpenTaskListEvent(step!)));
        Settle();
        return Popups.OpenPopups.OfType<QuestsPopupMediator>().Last();
    }

    /// <summary>Lets the openings and fades run and lays the canvas out.</summary>
    public void Settle()
    {
        Host.Seconds(0.6);
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>A tap on the control, which must be one a player could press.</summary>
    public void Click(Component c) => Host.TapLaidOut(c);

    /// <summary>A press at the centre of a control that may be locked: where a player would press it.</summary>
    public void Press(Component c) => Host.PressLaidOut(c);

    public T Last<T>() where T : AbstractEvent => Journal.OfType<T>().Last();

    public static Vector2 Size(Component c) => ((RectTransform)c.Transform).Size;
}
