/*
 * Opens popups in a small test city and measures what a player would see: buttons, top notices,
 * counters and the contrast of texts. Where a case names a popup, Show prepares the city, opens it
 * and lets its animation end; ScreenRect then turns controls into pixel rectangles, with Y growing
 * upwards, and Overlap compares them. GameScreenOf changes the static screen size, so its result
 * has to be disposed. The contrast test opens no popup: it reads inks from built templates and
 * holds them against colours written down here.
 */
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
    /// <summary>
    /// Show's switch turns these names into popups. PopupsOnScreens repeats the same eight, so a
    /// new popup needs a case in Show and its name in both lists.
    /// </summary>
    public static TheoryData<string> Popups => new() { "Confirmation", "Pause", "RestoreKingdom", "Rewards", "BuildingQueue", "TimeBoost", "Upgrade", "Info" };

    [Theory]
    [MemberData(nameof(Popups))]
    public void The_visible_buttons_of_a_popup_lie_on_the_screen_apart_from_each_other(string name)
    {
        using var world = new PopupWorld();
        var popup = Show(world, name);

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

    public static TheoryData<string, int, int> PopupsOnScreens()
    {
        // Eight names on two screens make sixteen cases. 1280 by 720 is two thirds of the 1920 by
        // 1080 reference both ways, while 1280 by 960 is two thirds in width but 0.89 in height,
        // so the scaler must settle between them.
        var data = new TheoryData<string, int, int>();
        foreach (var name in new[] { "Confirmation", "Pause", "RestoreKingdom", "Rewards", "BuildingQueue", "TimeBoost", "Upgrade", "Info" })
        {
            data.Add(name, 1280, 720);
            data.Add(name, 1280, 960);
        }
        return data;
    }

    /// <summary>A screen of the given size, scaled as the game's canvases are; the window's usual size comes back at the end.</summary>
    private static IDisposable GameScreenOf(PopupWorld world, int width, int height)
    {
        // The size lives in the static Screen and outlasts the world, while the scaler belongs to
        // this world's settings; that is why only the size is put back afterwards.
        Screen.SetSize(width, height);
        var scaler = world.Settings.GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 0.5f;
        return new ScreenSizeBack();
    }

    /// <summary>
    /// Through a using statement the size comes back even when an assertion throws. It returns to
    /// 1280 by 720 whatever it was before.
    /// </summary>
    private sealed class ScreenSizeBack : IDisposable
    {
        public void Dispose() => Screen.SetSize(1280, 720);
    }

    [Theory]
    [MemberData(nameof(PopupsOnScreens))]
    public void A_top_notification_keeps_clear_of_a_popup_and_draws_over_it(string name, int width, int height)
    {
        using var world = new PopupWorld();
        using var screen = GameScreenOf(world, width, height);
        world.Dispatch(new TopNotificationEvent("锯木厂已经产出了木材。点击锯木厂上方的木材图标收集。", 3f));
        var popup = Show(world, name); // opened after the notice, as the tutorial's restore kingdom popup is
        var notice = world.Open<TopNotificationPopupMediator>()!.UIgo.GetComponent<TopNotificationPopupView>()!;

        var bar = ScreenRect(notice.TopNotificationBackgroundImage!);
        var panel = ScreenRect(popup.UIgo.GetComponentsInChildren<Image>().First(i => i.SceneObject.Name == "Panel"));
        Assert.True(bar.YMin >= 0 && bar.XMin >= 0 && bar.XMax <= width, $"the notice at {bar} is off the screen");
        Assert.False(Overlap(bar, panel), $"the notice at {bar} covers the popup at {panel}");
        var drawn = UIDrawList.Build();
        // The notice's text must come after the popup's last graphic in the list, not merely after
        // its first. A text that is not drawn at all gives an index of -1, which is greater than
        // no last index, so the test fails then too.
        Assert.True(drawn.FindIndex(d => d.Graphic == notice.NotificationText) > drawn.FindLastIndex(d => d.Graphic.Transform.IsChildOf(popup.UIgo.Transform)),
            "the popup draws over the notice");
    }

    /// <summary>
    /// Here the popup is already open when the notice arrives, the reverse of the test above.
    /// Settle's 0.4 seconds are well inside the notice's 3 seconds, so it is still open to be
    /// measured.
    /// </summary>
    [Theory]
    [InlineData("Upgrade", 1280, 720)]
    [InlineData("Info", 1280, 720)]
    [InlineData("Upgrade", 1280, 960)]
    public void A_top_notification_leaves_a_popups_currency_counters_in_sight(string name, int width, int height)
    {
        using var world = new PopupWorld();
        using var screen = GameScreenOf(world, width, height);
        var popup = Show(world, name);
        world.Dispatch(new TopNotificationEvent("您已收到 100 木", 3f));
        world.Settle();
        Canvas.ForceUpdateCanvases();
        var notice = world.Open<TopNotificationPopupMediator>()!.UIgo.GetComponent<TopNotificationPopupView>()!;
        var bar = ScreenRect(notice.TopNotificationBackgroundImage!);
        var counters = popup.UIgo.GetComponentsInChildren<Castellan.Game.Screens.CurrencyItem>().Select(ScreenRect).ToList();
        Assert.NotEmpty(counters);
        foreach (var counter in counters) Assert.False(Overlap(bar, counter), $"the notice at {bar} covers the counter at {counter}");
        var panel = ScreenRect(popup.UIgo.GetComponentsInChildren<Image>().First(i => i.SceneObject.Name == "Panel"));
        Assert.False(Overlap(bar, panel), $"the notice at {bar} covers the popup at {panel}");
    }

    /// <summary>
    /// Gives the popup a real city hall, some wood and crystal, and the init data its kind reads,
    /// then returns it open and at rest. Pause and RestoreKingdom are opened with null, so the data
    /// built here does not reach them.
    /// </summary>
    private static IMediator Show(PopupWorld world, string name)
    {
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
        // Both popups are about work under way, so the upgrade has to start before they open. The
        // assertion makes a refused start fail here and not later as a puzzling layout.
        if (name is "BuildingQueue" or "TimeBoost") Assert.True(world.City.Buildings.TryStartUpgrade(hall.GetId()));
        if (name == "TimeBoost")
        {
            data.Add("Sprite", null!);
            data.Add("SpeedUpType", SpeedUpType.Building);
        }
        if (name == "BuildingQueue") data.Add("Screen", "BuildersHut");
        // ShowPopUp takes the popup's class as a type argument, so a name has to be matched by
        // hand. A name without its own case opens the Info popup.
        IMediator? popup = name switch
        {
            "Confirmation" => world.Popups.ShowPopUp<ConfirmationPopupMediator>(data),
            "Pause" => world.Popups.ShowPopUp<PausePopupMediator>(null),
            "RestoreKingdom" => world.Popups.ShowPopUp<RestoreKingdomPopupMediator>(null),
            "Rewards" => world.Popups.ShowPopUp<RewardsPopupMediator>(data),
            "BuildingQueue" => world.Popups.ShowPopUp<BuildingQueuePopupMediator>(data),
            "TimeBoost" => world.Popups.ShowPopUp<TimeBoostPopupMediator>(data),
            "Upgrade" => world.Popups.ShowPopUp<UpgradePopupMediator>(data),
            _ => world.Popups.ShowPopUp<InfoPopupMediator>(data),
        };
        Assert.NotNull(popup);
        world.Settle();
        Canvas.ForceUpdateCanvases();
        return popup;
    }

    /// <summary>
    /// Converts two opposite corners to the screen and sorts them, so the size is never negative:
    /// corners at (300, 200) and (100, 260) give X 100, Y 200, 200 wide and 60 high. The component
    /// must sit on a RectTransform, or the cast throws.
    /// </summary>
    private static Rect ScreenRect(Component c)
    {
        var rt = (RectTransform)c.Transform;
        var a = rt.LocalToScreen(rt.Rect.Min);
        var b = rt.LocalToScreen(rt.Rect.Max);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// Rectangles overlap only if they do so on both axes, by more than half a pixel. If a ends at
    /// X 100, a b starting at 99.6 merely touches it, while one starting at 99.4 overlaps on that
    /// axis.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;

    // the plates' fill colours as the art generator paints them
    private static readonly Color Parchment = Color.FromHex("#f4e2b8");
    private static readonly Color CostPlate = Color.FromHex("#efd9a8");
    private static readonly Color RedCostPlate = Color.FromHex("#f2b0a0");
    private static readonly Color Inset = Color.FromHex("#e6cf9c");
    // the dark plate (a little see-through) over the lightest ground it lies on
    private static readonly Color AmountPlateOnParchment = Color.Lerp(Parchment, Color.FromHex("#2c1c12"), 220f / 255f);
    // the light grass of the battle field, as drawn
    private static readonly Color BattleGrass = Color.FromHex("#a3bf5e");

    /// <summary>
    /// Relative luminance, from 0 for black to 1 for white, as the weights add up to 1. Alpha is
    /// ignored, so a see-through plate must first be mixed with its ground, as
    /// AmountPlateOnParchment is: 220 / 255, or 0.86, of the dark colour.
    /// </summary>
    private static float Luminance(Color c)
    {
        // Undoes the sRGB curve for one channel between 0 and 1, because the weights hold for
        // linear light: 0.5 becomes about 0.21.
        static float L(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * L(c.R) + 0.7152f * L(c.G) + 0.0722f * L(c.B);
    }

    /// <summary>The contrast ratio of two colours (1 to 21); 4.5 is the usual floor for reading text.</summary>
    private static float Contrast(Color a, Color b)
    {
        // Sorting the two makes the order of the arguments irrelevant. The 0.05 keeps black from
        // dividing by zero: white on black gives 1.05 / 0.05 = 21.
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// The first word picks the branch that finds the ink, the second the colour under it. A new
    /// row needs both: an unknown text is measured as an upgrade cost, an unknown plate as the red
    /// one.
    /// </summary>
    public static TheoryData<string, string> Inks => new()
    {
        { "failed title", "parchment" }, { "failed hint", "parchment" }, { "cost", "cost plate" }, { "cost short", "red cost plate" },
        { "reward label", "inset" }, { "reward amount", "amount plate" }, { "speed-up reward amount", "amount plate" }, { "time boost item time", "amount plate" },
        { "time boost selected count", "parchment" },
        { "revive text", "battle grass" }, { "battle hint", "battle grass" },
    };

    [Theory]
    [MemberData(nameof(Inks))]
    public void Texts_contrast_with_the_plate_or_ground_under_them(string text, string plate)
    {
        using var world = new PopupWorld();
        Color ink;
        if (text.StartsWith("failed", StringComparison.Ordinal))
        {
            var screen = Castellan.Game.Screens.FailedScreenTemplate.Build();
            ink = screen.GetComponentsInChildren<UIText>(true).First(t => t.SceneObject.Name == (text == "failed title" ? "Title" : "Hint")).Color;
        }
        else if (text.EndsWith("reward amount", StringComparison.Ordinal))
        {
            var settings = QuestsPopupTemplate.BuildSettings();
            var icon = text.StartsWith("speed-up", StringComparison.Ordinal) ? settings.QuestSpeedUpItemPrefab!.SceneObject : settings._questPopupItems[0].QuestItemPrefab!.SceneObject;
            var amount = icon.GetComponentsInChildren<UIText>(true).First(t => t.SceneObject.Name == "Amount");
            // the plate lies right under the amount, so it reads on the light rows and on the dark one alike
            var siblings = icon.Transform.Children.ToList();
            // The child just before the amount is the one drawn right under it. An index of -1
            // means the amount is no direct child and 0 that nothing lies below it; at > 0 rules
            // out both before siblings[at - 1] is read.
            var at = siblings.IndexOf(amount.Transform);
            Assert.True(at > 0 && siblings[at - 1].SceneObject.Name == "AmountPlate", "no plate right under the amount");
            ink = amount.Color;
        }
        else if (text == "time boost item time")
        {
            var icon = TimeBoostPopupTemplate.ItemTemplate()._speedUpIconImage!.SceneObject;
            var time = icon.GetComponentsInChildren<UIText>(true).First(t => t.SceneObject.Name == "IconTime");
            var siblings = icon.Transform.Children.ToList();
            var at = siblings.IndexOf(time.Transform);
            Assert.True(at > 0 && siblings[at - 1].SceneObject.Name == "IconTimePlate", "no plate right under the item's time");
            ink = time.Color;
        }
        else if (text == "time boost selected count")
        {
            // the number of items the slider picked, on the row's light card
            ink = TimeBoostPopupTemplate.ItemTemplate()._selectedCountText!.Color;
        }
        else if (text == "battle hint")
        {
            var screen = Castellan.Game.Screens.BattleScreenTemplate.Build();
            ink = screen.GetComponentsInChildren<UIText>(true).First(t => t.SceneObject.Name == "TutorialText").Color;
        }
        else if (text == "revive text")
        {
            var group = Castellan.Game.Battle.BattleSetup.CreateGroupTemplate(new Castellan.Game.Battle.BattleTemplateData { reviveText = "点击复活" }, Castellan.Game.Battle.UnitType.Enemy);
            ink = group.GetComponentInChildren<WorldText>(true)!.Color;
        }
        else if (text == "reward label")
        {
            var settings = QuestsPopupTemplate.BuildSettings();
            ink = settings._questPopupItems[0].QuestItemPrefab!.LabelText!.Color;
        }
        else
        {
            // The ink depends on whether the player can pay, so the colour is set on a copy of the
            // template and then read back.
            var item = EngineObject.Instantiate(UpgradePopupTemplate.CostTemplate());
            if (text == "cost short") item.SetRedText(); else item.SetRegularText();
            ink = item._amountText!.Color;
        }
        // AmountPlateOnParchment is mixed in a static initialiser that reads Parchment. Such
        // initialisers run from top to bottom, so Parchment has to stay declared above it.
        var background = plate switch
        {
            "parchment" => Parchment, "cost plate" => CostPlate, "inset" => Inset, "amount plate" => AmountPlateOnParchment,
            "battle grass" => BattleGrass, _ => RedCostPlate,
        };
        Assert.True(Contrast(ink, background) >= 4.5f, $"{text}: {ink} on {background} has a contrast of {Contrast(ink, background):0.0}");
    }

    [Fact]
    public void The_restore_kingdom_description_keeps_clear_of_the_crest_and_the_button()
    {
        using var world = new PopupWorld();
        var popup = world.Popups.ShowPopUp<RestoreKingdomPopupMediator>(null);
        Assert.NotNull(popup);
        world.Settle();
        Canvas.ForceUpdateCanvases();
        var all = popup.UIgo.GetComponentsInChildren<Component>(true);
        Rect Of(string name) => ScreenRect(all.First(c => c.SceneObject.Name == name && c.Transform is RectTransform).Transform);
        var description = all.OfType<UIText>().First(t => t.SceneObject.Name == "Description");
        var box = Of("Description");
        // the lines themselves, centred in their box (the headless measurer is a little generous)
        var k = box.Width / ((RectTransform)description.Transform).Rect.Width;
        var height = description.PreferredHeight * k;
        // Spreads the lines evenly about the middle of the box: a box from Y 100 to 180 with 50
        // pixels of text gives lines from 115 to 165.
        var text = new Rect(box.X, box.Center.Y - height / 2, box.Width, height);
        Assert.True(height <= box.Height + 0.5f, $"the description fits its box: {height} > {box.Height}");
        var button = Of("RestoreKingdomButton");
        var crest = Of("Crest");
        var header = Of("Header");
        const float gap = 8f;
        // The gap is 8 layout units, scaled by k like the text, so the rule stays the same at
        // another canvas scale. Y grows upwards, so the button's top edge is its YMax.
        Assert.True(text.YMin - button.YMax >= gap * k, $"the description's lines end {text.YMin - button.YMax:0} px above the button");
        Assert.True(crest.YMin - text.YMax >= 0 && crest.YMin - box.YMax >= 0, "the crest sits above the description");
        Assert.True(header.YMin >= crest.YMax - 0.5f, "the crest sits under the header");
    }
}
