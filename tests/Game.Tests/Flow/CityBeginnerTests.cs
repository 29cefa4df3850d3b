using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Scenes;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Tests.Flow;

/// <summary>The city of a saved game under a beginner's hands: double taps, taps while a popup opens, rewards taken.</summary>
public class CityBeginnerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private void OpenCity()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        SaveSystem.Save(SaveKeys.LastPropCollectionTime, Clock.UtcNow);
        GameScene.Load();
        _host.Seconds(1.5);
    }

    /// <summary>Two quick taps on the quest list button: the first opens the list, the second lands on the backdrop
    /// that appeared under the finger. The list stays open; a tap on the backdrop once it stands still closes it.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]  // a slow double tap, 0.2 s apart
    public void A_double_tap_on_the_quest_list_button_leaves_the_list_open(int framesApart)
    {
        OpenCity();
        var button = EngineObject.FindObjectOfType<QuestScreenView>()!.OpenTaskListButton!;
        var at = ((RectTransform)button.Transform).ScreenCenter;
        _host.Click(at);
        _host.Frames(framesApart);
        _host.Click(at);
        _host.Seconds(1);
        Assert.True(QuestsOpen, "the second tap closed the list the first one opened");

        _host.Click(at);
        _host.Seconds(1);
        Assert.False(QuestsOpen, "a tap on the backdrop of the open list does not close it");
    }

    /// <summary>Two quick taps on a build card: the first puts the new building down to be placed, under a camera that
    /// moves to it; the second lands on the map where the card was. The building stays, waiting for its tick or
    /// cross; a tap beside it once the double tap is over declines it.</summary>
    [Theory]
    [InlineData(4)]
    [InlineData(48)]  // a slow double tap, 0.4 s apart: the menu has slid away, the map lies under the finger
    public void A_double_tap_on_a_build_card_leaves_the_new_building_to_be_placed(int framesApart)
    {
        SaveSystem.Save("Currency" + CurrencyType.木.MemberName(), 1000L);
        OpenCity();
        _host.Tap(EngineObject.FindObjectOfType<BuildScreenView>()!.OpenBuildMenuButton!);
        BuildingItemUI? card = null;
        for (var i = 0; i < 600 && card == null; i++)
        {
            _host.Frame();
            Thread.Sleep(1); // the menu counts on worker threads
            card = EngineObject.FindObjectsOfType<BuildingItemUI>(false).FirstOrDefault(c => c.SceneObject.ActiveInHierarchy && c.HandlerButton!.Interactable);
        }
        Assert.True(card != null, "the build menu shows no card that can be pressed");
        _host.Seconds(0.5);
        var at = ((RectTransform)card!.HandlerButton!.Transform).ScreenCenter;
        _host.Click(at);
        _host.Frames(framesApart);
        _host.Click(at);
        _host.Seconds(1);
        var placing = Placing();
        Assert.True(placing != null, "the second tap declined the building the first one put down");
        Assert.Same(placing!.GetBuildingGameObject()!.Transform, EngineObject.FindObjectOfType<Castellan.Engine.Picking.PickingController>()!.CurrentSelection);

        _host.Click(at);
        _host.Seconds(1);
        Assert.True(Placing() == null, "a tap beside the building being placed does not decline it");
    }

    private static IBuildingController? Placing()
    {
        var buildings = ServiceProbe<BuildingSystem>.Get(EngineObject.FindObjectOfType<GameScene.Parts>()!.Context.Injector);
        return buildings.BuildingIds.Select(id => buildings.GetBuilding(id)).FirstOrDefault(b => b != null && b.GetState() == BuildingControllerState.Prebuilding);
    }

    /// <summary>Taking a quest's reward from the list says "您已收到 100 木" in a notice: the wood counter it speaks of,
    /// in the top bar behind the list's backdrop, stays in sight, and so does the list's panel.</summary>
    [Fact]
    public void The_notice_of_a_reward_taken_from_the_quest_list_leaves_the_counters_in_sight()
    {
        SaveSystem.Save("Quest_CityRepairWalls", new Dictionary<string, object> { ["ID"] = "CityRepairWalls", ["IsCompleted"] = true, ["IsCollected"] = false });
        OpenCity();
        _host.Tap(EngineObject.FindObjectOfType<QuestScreenView>()!.OpenTaskListButton!);
        _host.Seconds(1);
        var row = EngineObject.FindObjectsOfType<QuestPopupItem>(false).First(r => r.TaskCompletedButton is { } b && b.SceneObject.ActiveInHierarchy);
        _host.Tap(row.TaskCompletedButton!);
        _host.Seconds(0.5);

        var notice = EngineObject.FindObjectOfType<TopNotificationPopupView>()!;
        Assert.Equal("您已收到 100 木", notice.NotificationText!.Text.TrimEnd());
        var bar = ScreenRect(notice.TopNotificationBackgroundImage!);
        var counters = EngineObject.FindObjectsOfType<CurrencyItem>(false).Where(c => c.SceneObject.ActiveInHierarchy).Select(ScreenRect).ToList();
        Assert.NotEmpty(counters);
        foreach (var counter in counters) Assert.False(Overlaps(bar, counter), $"the notice at {bar} covers the counter at {counter}");
        var panel = ScreenRect(EngineObject.FindObjectOfType<QuestsPopupView>()!.SceneObject.GetComponentsInChildren<Image>().First(i => i.SceneObject.Name == "Panel"));
        Assert.False(Overlaps(bar, panel), $"the notice at {bar} covers the list at {panel}");
        Assert.True(bar.YMin >= 0 && bar.YMax <= Screen.Height, $"the notice at {bar} is off the screen");
    }

    private static Rect ScreenRect(Component c)
    {
        var rt = (RectTransform)c.Transform;
        var a = rt.LocalToScreen(rt.Rect.Min);
        var b = rt.LocalToScreen(rt.Rect.Max);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;

    private static bool QuestsOpen => EngineObject.FindObjectOfType<QuestsPopupView>() is { } v && v.SceneObject.ActiveInHierarchy;
}
