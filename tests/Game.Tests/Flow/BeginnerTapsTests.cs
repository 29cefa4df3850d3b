using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Scenes;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Tests.Flow;

/// <summary>The city of a saved game under a beginner's hands: double taps and taps while a popup opens.</summary>
public class BeginnerTapsTests : IDisposable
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

    private static bool QuestsOpen => EngineObject.FindObjectOfType<QuestsPopupView>() is { } v && v.SceneObject.ActiveInHierarchy;
}
