using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Scenes;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Tests.Flow;

/// <summary>
/// Every popup that holds the player's input covers the screen it opens over in one way: the top bar, its power
/// plate included, shows through the same dimming, whether the popup brings a backdrop, dims by itself or blurs the
/// city behind it; a popup's own currency bar lies in front of the dimming.
/// </summary>
public class PopupCoverTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, bool> Popups => new()
    {
        { "Pause", false },
        { "Confirmation", false },
        { "Quests", false },
        { "RestoreKingdom", false },
        // the upgrade and info buttons lock the camera on the building, which blurs the city
        { "Upgrade", true },
        { "Info", true },
        { "Info", false },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void The_top_bar_shows_through_every_popups_cover_alike(string name, bool lockCamera)
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        GameScene.Load();
        var parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        _host.Until("the city's top bar", () => EngineObject.FindObjectOfType<TopBarScreenView>() is { } v && v.SceneObject.ActiveInHierarchy, 600);
        _host.Seconds(1);
        var injector = parts.Context.Injector;
        var buildings = ServiceProbe<BuildingSystem>.Get(injector);
        var hall = buildings.GetBuilding(BuildingId.CityHall) ?? buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(0, 0))!;
        _host.Frames(2);
        var data = new PopupInitData();
        data.Add("ID", hall.GetId());
        data.Add("Label", "市政厅");
        data.Add(PopupInitData.Keys.Description, "描述");
        data.Add(PopupInitData.Keys.CurrentBuildingLevel, hall.GetCurrentLevel());
        data.Add(PopupInitData.Keys.LastBuildingLevel, hall.GetLastLevel());
        var popups = ServiceProbe<IPopUpManager>.Get(injector);
        IMediator? popup = name switch
        {
            "Pause" => popups.ShowPopUp<PausePopupMediator>(null),
            "Confirmation" => popups.ShowPopUp<ConfirmationPopupMediator>(data),
            "Quests" => popups.ShowPopUp<QuestsPopupMediator>(null),
            "RestoreKingdom" => popups.ShowPopUp<RestoreKingdomPopupMediator>(null),
            "Upgrade" => popups.ShowPopUp<UpgradePopupMediator>(data),
            _ => popups.ShowPopUp<InfoPopupMediator>(data),
        };
        Assert.NotNull(popup);
        (popup as QuestsPopupMediator)?.Show();
        if (lockCamera)
        {
            var c = hall.GetBuildingCollider()!.Bounds.Center;
            var def = ServiceProbe<BuildingDefs>.Get(injector).GetDef(hall.GetBuildingId())!;
            parts.Context.EventDispatcher.DispatchEvent(new LockCameraOnBuildingEvent(hall.GetId(), def, new Vector2(c.X, c.Y), def.CameraFocusSize));
        }
        _host.Seconds(1);
        Canvas.ForceUpdateCanvases();

        var drawn = UIDrawList.Build();
        var power = EngineObject.FindObjectOfType<TopBarScreenView>()!.PowerCountText!;
        var at = drawn.FindIndex(d => d.Graphic == power);
        Assert.True(at >= 0, "the power plate is not drawn");
        // how much of the top bar the full-screen pictures drawn over it let through
        var through = 1f;
        var lastCover = at;
        for (var i = at + 1; i < drawn.Count; i++)
        {
            var d = drawn[i];
            var alpha = d.GroupAlpha * (d.Graphic is RawImage raw ? raw.DrawAlpha : d.Graphic.DrawColor.A);
            if (alpha < 0.01f || !CoversTheScreen(d.Graphic)) continue;
            through *= 1f - alpha;
            lastCover = i;
        }
        Assert.True(MathF.Abs(through - 0.4f) < 0.02f, $"the top bar shows through {name}'s cover at {through:0.00}, not dimmed like the backdrop's");
        foreach (var counter in popup!.UIgo.GetComponentsInChildren<CurrencyItem>())
            Assert.True(drawn.FindIndex(d => d.Graphic == counter.CountText) > lastCover, $"{name}'s own currency bar lies under its cover");
    }

    private static bool CoversTheScreen(Graphic g)
    {
        var rt = (RectTransform)g.Transform;
        var a = rt.LocalToScreen(rt.Rect.Min);
        var b = rt.LocalToScreen(rt.Rect.Max);
        return MathF.Min(a.X, b.X) <= 1 && MathF.Min(a.Y, b.Y) <= 1 && MathF.Max(a.X, b.X) >= Screen.Width - 1 && MathF.Max(a.Y, b.Y) >= Screen.Height - 1;
    }
}
