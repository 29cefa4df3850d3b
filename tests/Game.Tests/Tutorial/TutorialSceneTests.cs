using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Scenes;
using Kavrel;

namespace Castellan.Game.Tests.Tutorial;

/// <summary>The tutorial graph of the content, played in the game scene from a fresh start.</summary>
public class TutorialSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Probe<T> where T : class
    {
        [Inject] public T? Value;
    }

    [Fact]
    public void A_fresh_start_fights_its_first_group_then_restores_the_kingdom_and_enters_the_castle()
    {
        GameScene.Load();
        var parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        var graph = parts.Tutorial.Graph!;
        var popups = new Probe<IPopUpManager>();
        var modes = new List<GameState.GameMode>();
        _host.Frame();
        parts.Context.Injector.InjectInto(popups);
        parts.Context.EventDispatcher.AddListener<ChangeGameModeEvent>(e => modes.Add(e.GameMode));

        _host.Until("the battle tutorial", () => graph.CurrentState?.Name == "Battle Tutorial", 60);
        Assert.True(parts.Battle.GroupManager.IsBattleRunning);
        _host.Frames(10);
        Assert.Equal("Battle Tutorial", graph.CurrentState!.Name);

        // What the battle screen's joystick does on the first drag.
        parts.Context.EventDispatcher.DispatchEvent(new JoystickMovingStartedEvent());
        ControlEvents.JoystickMoveEvent!(new Vector2(1, 0));
        _host.Until("the first fight", () => graph.CurrentState?.Name == "First Fight", 5);
        var group = parts.Battle.GroupManager.EnemyGroups[0];
        foreach (var unit in group.UnitController.ToArray()) unit.SetDamage(100000);
        _host.Until("the restore kingdom popup", () => ((PopUpManager)popups.Value!).OpenPopups.OfType<RestoreKingdomPopupMediator>().Any(), 120);
        var popup = ((PopUpManager)popups.Value!).OpenPopups.OfType<RestoreKingdomPopupMediator>().Single();
        _host.Seconds(0.5);

        _host.Click(((RectTransform)popup.UIgo.GetComponent<RestoreKingdomPopupView>()!.RestoreKingdomButton!.Transform).ScreenCenter);
        _host.Until("the end of the tutorial", () => graph.CurrentState?.Name == "Tutorial Done", 20);
        Assert.Equal(new[] { GameState.GameMode.InCity }, modes);
        Assert.Equal(2, SaveSystem.Load("TutorialState", -1));
        Assert.Empty(_host.LogSink.Errors);
    }
}
