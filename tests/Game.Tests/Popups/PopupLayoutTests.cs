using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Tests.City;
using Kavrel;

namespace Castellan.Game.Tests.Popups;

/// <summary>Every popup's template, laid out on the screen: the buttons one can see lie on the screen and never overlap.</summary>
public class PopupLayoutTests
{
    public static TheoryData<string> Popups => new() { "Confirmation", "Pause", "RestoreKingdom", "Rewards", "BuildingQueue", "TimeBoost", "Upgrade", "Info" };

    [Theory]
    [MemberData(nameof(Popups))]
    public void The_visible_buttons_of_a_popup_lie_on_the_screen_apart_from_each_other(string name)
    {
        using var world = new PopupWorld();
        var hall = world.City.Buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(0, 0))!;
        world.City.Frames(2);
        world.City.Give(CityFixture.Wood, 100);
        world.City.Give(CityFixture.Crystal, 10);
        var data = new PopupInitData();
        data.Add("ID", hall.GetId());
        data.Add("Label", "市政厅");
        if (name is "Confirmation" or "Info") data.Add(PopupInitData.Keys.Description, "描述");
        if (name == "Info")
        {
            data.Add(PopupInitData.Keys.CurrentBuildingLevel, hall.GetCurrentLevel());
            data.Add(PopupInitData.Keys.LastBuildingLevel, hall.GetLastLevel());
        }
        if (name is "BuildingQueue" or "TimeBoost") Assert.True(world.City.Buildings.TryStartUpgrade(hall.GetId()));
        if (name == "TimeBoost")
        {
            data.Add("Sprite", null!);
            data.Add("SpeedUpType", SpeedUpType.Building);
        }
        if (name == "BuildingQueue") data.Add("Screen", "BuildersHut");
        IMediator popup = name switch
        {
            "Confirmation" => world.Popups.ShowPopUp<ConfirmationPopupMediator>(data),
            "Pause" => world.Popups.ShowPopUp<PausePopupMediator>(null!),
            "RestoreKingdom" => world.Popups.ShowPopUp<RestoreKingdomPopupMediator>(null!),
            "Rewards" => world.Popups.ShowPopUp<RewardsPopupMediator>(data),
            "BuildingQueue" => world.Popups.ShowPopUp<BuildingQueuePopupMediator>(data),
            "TimeBoost" => world.Popups.ShowPopUp<TimeBoostPopupMediator>(data),
            "Upgrade" => world.Popups.ShowPopUp<UpgradePopupMediator>(data),
            _ => world.Popups.ShowPopUp<InfoPopupMediator>(data),
        };
        world.Settle();
        Canvas.ForceUpdateCanvases();

        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        var buttons = popup.UIgo.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(buttons);
        var rects = buttons.Select(b => (b.SceneObject.Name, Rect: ScreenRect(b))).ToList();
        foreach (var (n, r) in rects)
            Assert.True(r.XMin >= -1 && r.YMin >= -1 && r.XMax <= screen.XMax + 1 && r.YMax <= screen.YMax + 1, $"{n} at {r} is off the screen");
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].Rect, rects[j].Rect), $"{rects[i].Name} and {rects[j].Name} overlap");
    }

    private static Rect ScreenRect(Component c)
    {
        var rt = (RectTransform)c.Transform;
        var a = rt.LocalToScreen(rt.Rect.Min);
        var b = rt.LocalToScreen(rt.Rect.Max);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;
}
