/*
 * Plays the confirmation, pause, top notice, restore kingdom and rewards popups through the game's
 * events, the popup manager and real taps. A typical test starts recording events, asks for a
 * popup, lets it settle so that it takes taps, presses something and looks at what was announced.
 * Closing shows in two places: the mediator leaves the open popups at once, while its scene object
 * may live on until a fade is over. The notification command alone is run by hand, against the
 * fake manager RecordingPopups.
 */
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.City;
using Castellan.Game.Popups;
using Castellan.Game.Quests.QuestModule;
using Castellan.Game.Tests.City;
using Kavrel;

namespace Castellan.Game.Tests.Popups;

public class SmallPopupTests
{
    /// <summary>
    /// A null action is still passed to Add under its key, unlike in Rewards below, where null
    /// leaves the key out. The exclamation marks only quiet the compiler.
    /// </summary>
    private static PopupInitData Question(Action? confirm, Action? cancel)
    {
        var data = new PopupInitData();
        data.Add("Label", "返回城市");
        data.Add("Description", "确定要离开战斗吗？");
        data.Add("ConfirmAction", confirm!);
        data.Add("CancelAction", cancel!);
        return data;
    }

    public enum CloseBy { Confirm, Cancel, Backdrop }

    [Theory]
    [InlineData(CloseBy.Confirm)]
    [InlineData(CloseBy.Cancel)]
    [InlineData(CloseBy.Backdrop)]
    public void The_confirmation_runs_the_pressed_buttons_action_and_announces_its_close_once(CloseBy by)
    {
        using var world = new PopupWorld();
        // Recording has to start before the request: the popup opens, and its open event is
        // raised, within Dispatch itself, before a single frame has run.
        var opened = world.Record<OpenConfirmationRequestEvent>();
        var closed = world.Record<CloseConfirmationRequestEvent>();
        var ran = new List<string>();
        world.Dispatch(new ConfirmationRequestEvent(Question(() => ran.Add("confirm"), () => ran.Add("cancel"))));

        var popup = world.Open<ConfirmationPopupMediator>()!;
        Assert.NotNull(popup);
        var view = popup.UIgo.GetComponent<ConfirmationPopupView>()!;
        Assert.Equal("返回城市", view.LabelText!.Text);
        Assert.Equal("确定要离开战斗吗？", view.DescriptionText!.Text);
        Assert.Single(opened);
        world.Settle();

        if (by == CloseBy.Confirm) world.Tap(view.ConfirmButton);
        else if (by == CloseBy.Cancel) world.Tap(view.CancelButton);
        else world.TapOutside();
        popup.Close(); // a late second close announces nothing more

        // The backdrop only dismisses the question, so neither action may run, not even the cancel
        // one. The list also shows an action that ran twice.
        Assert.Equal(by switch { CloseBy.Confirm => new[] { "confirm" }, CloseBy.Cancel => new[] { "cancel" }, _ => Array.Empty<string>() }, ran);
        Assert.Single(closed);
        Assert.Null(world.Open<ConfirmationPopupMediator>());
        // The popup is no longer open by now, but its object stays until the closing fade ends;
        // half a second is enough for that.
        world.Host.Seconds(0.5);
        Assert.False(popup.UIgo.IsAlive);
        Assert.Empty(world.Host.LogSink.Errors);
    }

    [Fact]
    public void A_confirmation_without_a_cancel_action_closes_on_cancel_and_runs_nothing()
    {
        using var world = new PopupWorld();
        var closed = world.Record<CloseConfirmationRequestEvent>();
        var confirmed = 0;
        world.Dispatch(new ConfirmationRequestEvent(Question(() => confirmed++, null)));
        world.Settle();
        world.Tap(world.Open<ConfirmationPopupMediator>()!.UIgo.GetComponent<ConfirmationPopupView>()!.CancelButton);
        Assert.Equal(0, confirmed);
        Assert.Single(closed);
        Assert.Null(world.Open<ConfirmationPopupMediator>());
    }

    public enum PauseClose { Continue, Backdrop, Unpause }

    [Theory]
    [InlineData(PauseClose.Continue)]
    [InlineData(PauseClose.Backdrop)]
    [InlineData(PauseClose.Unpause)]
    public void Every_way_of_closing_the_pause_popup_resumes_the_game(PauseClose by)
    {
        using var world = new PopupWorld();
        var resumed = world.Record<GameUnpausedEvent>();
        world.Dispatch(new GamePausedEvent());
        var popup = world.Open<PausePopupMediator>()!;
        Assert.NotNull(popup);
        world.Settle();

        if (by == PauseClose.Continue) world.Tap(popup.UIgo.GetComponent<PausePopupView>()!.ContinueButton);
        else if (by == PauseClose.Backdrop) world.TapOutside();
        else world.Dispatch(new GameUnpausedEvent());

        Assert.Null(world.Open<PausePopupMediator>());
        // The popup raises GameUnpausedEvent itself as it closes. When that same event is what
        // closed it, the two add up to 2, and a third would mean that the popup answers its own
        // announcement.
        Assert.Equal(by == PauseClose.Unpause ? 2 : 1, resumed.Count); // the outside resume plus the popup's own
        world.Host.Frame(); // the backdrop leaves as the close fade starts
        Assert.Empty(world.Popups.OpenPopups);
    }

    /// <summary>
    /// No frame runs between the events, so opening and closing both happen within Dispatch. Each
    /// popup announces a resume of its own while it closes, and the closing has to cope with that.
    /// Open would give only the newest popup, hence the count over the list.
    /// </summary>
    [Fact]
    public void Pausing_twice_opens_two_pause_popups_and_one_resume_closes_both()
    {
        using var world = new PopupWorld();
        world.Dispatch(new GamePausedEvent());
        world.Dispatch(new GamePausedEvent());
        Assert.Equal(2, world.Popups.OpenPopups.OfType<PausePopupMediator>().Count());
        world.Dispatch(new GameUnpausedEvent());
        Assert.Empty(world.Popups.OpenPopups.OfType<PausePopupMediator>());
    }

    [Fact]
    public void The_community_button_opens_the_configured_web_address()
    {
        using var world = new PopupWorld();
        var opened = new List<string>();
        // Takes the place of the real opener, so the address lands in a list where it can be
        // compared.
        Application.UrlOpener = opened.Add;
        world.Dispatch(new GamePausedEvent());
        world.Settle();
        world.Tap(world.Open<PausePopupMediator>()!.UIgo.GetComponent<PausePopupView>()!.CommunityButton);
        Assert.Equal(new[] { PopupLinks.CommunityUrl }, opened);
        Assert.StartsWith("https://", opened[0]);
        Assert.NotNull(world.Open<PausePopupMediator>());
    }

    [Fact]
    public void The_privacy_button_opens_the_consent_screen_above_the_pause_popup_with_the_stored_answer()
    {
        using var world = new PopupWorld();
        // The answers are stored before the popup opens, because the consent screen is expected to
        // come up showing them.
        StoredSettings.SetInt(PrivacyConsent.AnsweredKey, 1);
        StoredSettings.SetInt(PrivacyConsent.KeyOf(ConsentKind.Analytics), 1);
        world.Dispatch(new GamePausedEvent());
        world.Settle();
        world.Tap(world.Open<PausePopupMediator>()!.UIgo.GetComponent<PausePopupView>()!.PrivacyButton);
        world.Host.Frame();

        var consent = EngineObject.FindObjectOfType<GDRPController>()!;
        Assert.True(consent.GDRPObject!.ActiveInHierarchy);
        Assert.Equal(new[] { true, false, true }, consent.slidingToggles.Select(t => t.isActive));
        var analytics = consent.slidingToggles.Single(t => t.id == nameof(ConsentKind.Analytics));
        world.Tap(analytics); // the consent screen, not the popup's backdrop, takes the tap
        // ConfirmButton has not been tapped yet, and the answer stored at the start still counts
        // after the tap on the toggle.
        Assert.True(PrivacyConsent.Allows(ConsentKind.Analytics));
        world.Tap(consent.GDRPObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "ConfirmButton"));
        Assert.False(consent.GDRPObject.ActiveSelf);
        Assert.NotNull(world.Open<PausePopupMediator>()); // still paused, back on the popup
    }

    [Fact]
    public void A_top_notification_shows_its_text_and_closes_after_its_time()
    {
        using var world = new PopupWorld();
        world.Dispatch(new TopNotificationEvent("升级需要更多资源", 3f));
        var popup = world.Open<TopNotificationPopupMediator>()!;
        Assert.Equal("升级需要更多资源", popup.UIgo.GetComponent<TopNotificationPopupView>()!.NotificationText!.Text);
        // The two waits close in on the 3 seconds from both sides: still open at 2.9, gone at 3.1.
        // The object is gone by then too, with no further wait.
        world.Host.Seconds(2.9);
        Assert.NotNull(world.Open<TopNotificationPopupMediator>());
        world.Host.Seconds(0.2);
        Assert.Null(world.Open<TopNotificationPopupMediator>());
        Assert.False(popup.UIgo.IsAlive);
    }

    [Fact]
    public void A_top_notification_asked_to_stay_stays_past_its_time_while_its_condition_holds()
    {
        using var world = new PopupWorld();
        var waiting = true;
        // The lambda reads the variable itself, so changing it later reaches the open notice. Ten
        // seconds is far past the 3 asked for, and once the condition fails the notice goes within
        // 0.1 seconds and does not start its time afresh.
        world.Dispatch(new TopNotificationEvent("点击城墙", 3f) { KeepWhile = () => waiting });
        world.Host.Seconds(10);
        Assert.NotNull(world.Open<TopNotificationPopupMediator>());
        waiting = false;
        world.Host.Seconds(0.1);
        Assert.Null(world.Open<TopNotificationPopupMediator>());
    }

    [Fact]
    public void The_notification_command_hands_the_time_over_as_a_boxed_float()
    {
        using var world = new PopupWorld();
        PopupInitData? seen = null;
        var command = new TopNotificationCommand { _notificationEvent = new TopNotificationEvent("x", 3), _popupManager = new RecordingPopups(d => seen = d as PopupInitData) };
        command.Execute();
        // Unboxing accepts only the exact type that was boxed, so this cast would throw on a boxed
        // int or double. That makes it a check of the type as well as of the value.
        Assert.Equal(3.0f, (float)seen!.Get("NotificationTime")!);
        Assert.Equal("x", seen.Get("NotificationText"));
    }

    [Fact]
    public void The_restore_kingdom_button_calls_the_waiting_action_then_closes()
    {
        using var world = new PopupWorld();
        var popup = world.Popups.ShowPopUp<RestoreKingdomPopupMediator>(null);
        Assert.NotNull(popup);
        // The counter proves that the action ran, once; without it the assertion inside the action
        // could be skipped unnoticed.
        var calls = 0;
        popup.OnRestoreKingdomButtonClicked = () =>
        {
            calls++;
            Assert.NotNull(world.Open<RestoreKingdomPopupMediator>()); // still open while the action runs
        };
        // A single frame is enough before this popup takes a tap, so the full Settle is not
        // needed.
        world.Host.Frame();
        world.Tap(popup.UIgo.GetComponent<RestoreKingdomPopupView>()!.RestoreKingdomButton);
        Assert.Equal(1, calls);
        Assert.Null(world.Open<RestoreKingdomPopupMediator>());
        Assert.False(popup.UIgo.IsAlive);
    }

    /// <summary>
    /// Hands the init data of a show request to the callback and opens nothing. ShowPopUp returns
    /// null, so the command under test must get by without a popup; the short overload goes through
    /// the long one, so both are recorded.
    /// </summary>
    private sealed class RecordingPopups(Action<ViewInitData?> seen) : IPopUpManager
    {
        public BaseViewSettings BaseViewSettings => null!;
        public void ClosePopUp(IPopupMediator popupMediator) { }
        public void ClosePopUp<T>() where T : IPopupMediator { }
        public T? ShowPopUp<T>(string customPath, ViewInitData? data) where T : class, IPopupMediator, IMediator, new() { seen(data); return null; }
        public T? ShowPopUp<T>(ViewInitData? data) where T : class, IPopupMediator, IMediator, new() => ShowPopUp<T>(string.Empty, data);
        public void CloseAll() { }
        public bool HandleBackButon() => false;
    }
}

/// <summary>
/// Shows reward lists through ShowRewardsListEvent and reads back the icons made for them. Rewards
/// builds the request and Shown lists the icons in the order in which they stand in the popup.
/// </summary>
public class RewardsPopupTests
{
    /// <summary>
    /// A null list leaves its key out altogether, so the popup's lookup meets a missing key, which
    /// PopupInitData logs as an error.
    /// </summary>
    private static PopupInitData Rewards(CurrencieReward[]? currencies, SpeedUpReward[]? speedUps)
    {
        var data = new PopupInitData();
        if (currencies != null) data.Add("CurrencieRewards", currencies);
        if (speedUps != null) data.Add("SpeedUpRewards", speedUps);
        return data;
    }

    /// <summary>
    /// Keeps the order of the children, which is what the order test relies on. A child with
    /// neither component comes out as null, and the type checks in the tests then fail on it.
    /// </summary>
    private static List<Component> Shown(PopupWorld world)
    {
        var content = world.Open<RewardsPopupMediator>()!.UIgo.GetComponent<RewardsPopupView>()!.ContentParent!;
        return content.Children.Select(c => (Component?)c.SceneObject.GetComponent<QuestPopupSpeedUpItem>() ?? c.SceneObject.GetComponent<QuestPopupResourceIcon>()!).ToList();
    }

    [Fact]
    public void Speed_up_rewards_come_before_currency_rewards()
    {
        using var world = new PopupWorld();
        // Rewards adds the currencies to the data first, so speed-ups in front can only come from
        // the popup's own ordering.
        world.Dispatch(new ShowRewardsListEvent(Rewards(
            new[] { new CurrencieReward { CurrencyType = CityFixture.Wood, Value = 12500 } },
            new[] { new SpeedUpReward { SpeedUpType = SpeedUpType.Building, SpeedUpId = SpeedUpId._5Minute, Count = 3 } })));
        var shown = Shown(world);
        Assert.Equal(2, shown.Count);
        var speedUp = Assert.IsType<QuestPopupSpeedUpItem>(shown[0]);
        Assert.Equal(("5分钟", "3"), (speedUp.LabelText!.Text, speedUp.CoinAmountText!.Text));
        var wood = Assert.IsType<QuestPopupResourceIcon>(shown[1]);
        // 12500 / 1000 = 12.5, so the amount on the icon is shortened to thousands.
        Assert.Equal("12.5k", wood.CoinAmountText!.Text);
        Assert.True(wood.LabelText!.SceneObject.ActiveSelf);
        Assert.Equal("12,500", wood.LabelText.Text);   // the label switched on shows the value in full

        world.Settle();
        world.Tap(world.Open<RewardsPopupMediator>()!.UIgo.GetComponent<RewardsPopupView>()!.CloseButton);
        Assert.Null(world.Open<RewardsPopupMediator>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_request_with_one_of_the_lists_missing_shows_only_the_other(bool withCurrencies)
    {
        using var world = new PopupWorld();
        world.Dispatch(new ShowRewardsListEvent(withCurrencies
            ? Rewards(new[] { new CurrencieReward { CurrencyType = CityFixture.Wood, Value = 5 }, new CurrencieReward { CurrencyType = CityFixture.Crystal, Value = 2 } }, null)
            : Rewards(null, new[] { new SpeedUpReward { SpeedUpType = SpeedUpType.General, SpeedUpId = SpeedUpId._60Minute, Count = 1 } })));
        var shown = Shown(world);
        if (withCurrencies) Assert.All(shown, s => Assert.IsType<QuestPopupResourceIcon>(s));
        else Assert.IsType<QuestPopupSpeedUpItem>(Assert.Single(shown));
        // Assert.All passes on an empty list, so the count is what proves that both currencies
        // were shown.
        Assert.Equal(withCurrencies ? 2 : 1, shown.Count);
        Assert.Single(world.Host.LogSink.Errors); // the missing list's lookup
    }
}
