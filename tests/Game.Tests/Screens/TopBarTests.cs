/*
 * Checks the currency counters at the top of the screen, both inside the whole top bar and as two
 * bars built by hand. Each test changes the economy through the city fixture or the dispatcher and
 * then reads the texts, which are updated by the time the call returns. Both end by destroying a
 * bar and changing a currency again, since a destroyed bar must stop following events.
 */
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Castellan.Game.Tests.City;
using Kavrel;

namespace Castellan.Game.Tests.Screens;

public class TopBarTests
{
    private static string Count(CurrencyItem item) => item.CountText!.Text;

    [Fact]
    public void The_bar_shows_each_currency_short_and_the_power_grouped_and_follows_only_the_changed_currency()
    {
        using var world = new ScreensWorld();
        world.City.Give(CityFixture.Wood, 12500);
        var bar = world.Create<TopBarScreenMediator>("TopBarScreen/");
        var view = bar.UIgo.GetComponent<TopBarScreenView>()!;

        Assert.Equal(new[] { CityFixture.Wood, CityFixture.Crystal, CityFixture.Premium }, bar.CurrencyItems.Keys);
        Assert.Equal("12.5k", Count(bar.CurrencyItems[CityFixture.Wood]));
        Assert.Same(world.CurrenciesSettings.GetSoftIcon(CityFixture.Crystal)!.Sprite, bar.CurrencyItems[CityFixture.Crystal].CurrencyIconImage!.Sprite);
        // Power starts at 1000, so the 1233567 added below gives 1234567, written in groups of
        // three.
        Assert.Equal("1 000", view.PowerCountText!.Text);

        var crystal = bar.CurrencyItems[CityFixture.Crystal];
        // A marker the bar would overwrite if it refreshed all its counters. It must survive a
        // change of wood: 12500 + 500 gives "13k" there.
        crystal.CountText!.Text = "untouched";
        world.City.Give(CityFixture.Wood, 500);
        Assert.Equal("13k", Count(bar.CurrencyItems[CityFixture.Wood]));
        Assert.Equal("untouched", crystal.CountText.Text);

        world.City.Dispatcher.DispatchEvent(new AddPlayerCharacteristicEvent(ProfileCharacteristicType.Power, 1233567));
        Assert.Equal("1 234 567", view.PowerCountText.Text);

        // the row is laid out side by side, centred in the bar
        world.Host.Frame();
        // With three items centred in the bar, the middle one has to sit at x = 0, here to two
        // decimals.
        var xs = bar.CurrencyItems.Values.Select(i => i.Transform.LocalPosition.X).ToArray();
        Assert.True(xs[0] < xs[1] && xs[1] < xs[2]);
        Assert.Equal(0f, xs[1], 2);

        // fades in each time it is shown
        bar.Hide();
        bar.Show();
        var group = view._canvasGroup!;
        Assert.Equal(0f, group.Alpha);
        // The fade starts from 0 on Show and must have reached exactly 1 within this time.
        world.Host.Seconds(0.6);
        Assert.Equal(1f, group.Alpha);

        bar.Destroy();
        // A listener left behind would now write to destroyed texts; the log must hold no error,
        // and the found ones are put in the failure message.
        world.City.Give(CityFixture.Wood, 1000);
        Assert.True(!world.Host.LogSink.Errors.Any(), string.Join("\n", world.Host.LogSink.Errors));
    }

    [Fact]
    public void Two_currency_bars_follow_a_change_and_destroying_one_stops_only_that_one()
    {
        using var world = new ScreensWorld();
        var template = TopBarScreenTemplate.BuildCurrencyItem();
        // Builds a bar without the top bar screen. Both bars share the template, dispatcher and
        // economy, so only their own subscriptions set them apart.
        CoinBarMediator NewBar()
        {
            var so = SceneObject.CreateUI("CoinBar", world.ScreenSettings.BuildScreenCanvas);
            var view = so.AddComponent<CoinBarView>();
            view.CoinBarParent = (RectTransform)so.Transform;
            view.CoinBarLayout = so.AddComponent<CustomHorizontalLayout>();
            view.CurrencyItemPrefab = template;
            var bar = new CoinBarMediator();
            bar.Initialize(view, world.City.Dispatcher, world.City.Economy, world.CurrenciesSettings);
            return bar;
        }
        var first = NewBar();
        var second = NewBar();
        Assert.Equal(3, first.View!.CoinBarParent!.ChildCount);

        world.City.Give(CityFixture.Crystal, 1500);
        Assert.Equal("1.5k", Count(first.CurrencyItems[CityFixture.Crystal]));
        Assert.Equal("1.5k", Count(second.CurrencyItems[CityFixture.Crystal]));

        first.Destroy();
        // The total is now 2500. The destroyed bar keeps its last text, "1.5k", while the other
        // moves on to "2.5k".
        world.City.Give(CityFixture.Crystal, 1000);
        Assert.Equal("1.5k", Count(first.CurrencyItems[CityFixture.Crystal]));
        Assert.Equal("2.5k", Count(second.CurrencyItems[CityFixture.Crystal]));
    }
}
