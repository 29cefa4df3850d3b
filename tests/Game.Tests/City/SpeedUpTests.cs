/*
 * Checks speed-up items: the price of finishing at once, the offer for a remaining time, owning
 * and spending items, saving them, and the handling of bad tables. Most tests put the small tables
 * from Tables into the city's manager, so the expected numbers can be worked out by hand. Items
 * are added and spent through dispatched events and read back from the manager. The restart test
 * keeps the fixture's own tables, as it looks only at counts.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;

namespace Castellan.Game.Tests.City;

public class SpeedUpTests
{
    /// <summary>
    /// Durations are in seconds. An item that is not sellable cannot be bought to fill a gap, so an
    /// offer asks for no more of it than is owned.
    /// </summary>
    private static SpeedUpDef Item(SpeedUpId id, long seconds, int price, bool sellable = true) =>
        new() { SpeedUpId = id, Duration = seconds, Price = price, Sellable = sellable, Name = id.ToString() };

    /// <summary>Instant table 60 s at 1 and 3600 s at 20; Building items of 1, 5 and 10 minutes; one General item.</summary>
    private static SpeedUpDefs Tables() => new(new[]
    {
        new SpeedUpTypeDef { SpeedUpType = SpeedUpType.InstantUpgrading, SpeedUpDefs = new[] { Item(SpeedUpId._1Minute, 60, 1), Item(SpeedUpId._60Minute, 3600, 20) } },
        new SpeedUpTypeDef { SpeedUpType = SpeedUpType.Building, SpeedUpDefs = new[] { Item(SpeedUpId._1Minute, 60, 1), Item(SpeedUpId._5Minute, 300, 4), Item(SpeedUpId._10Minute, 600, 7, sellable: false) } },
        new SpeedUpTypeDef { SpeedUpType = SpeedUpType.General, SpeedUpDefs = new[] { Item(SpeedUpId._15Minute, 900, 9, sellable: false) } },
    });

    private static SpeedUpManager Manager(CityFixture city)
    {
        // Must run before the first price or offer is asked for, or the fixture's own tables would
        // answer.
        city.SpeedUps._speedUpDefs = Tables();
        return city.SpeedUps;
    }

    [Theory]
    [InlineData(3700, 22)]
    [InlineData(3600, 20)]
    [InlineData(59, 1)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(7260, 41)]
    public void Instant_price_pays_the_longest_items_first_and_a_remainder_as_one_shortest(long seconds, long price)
    {
        using var city = new CityFixture();
        // For 3700 seconds, one item of 3600 costs 20; the 100 left take one of 60 for 1, and the
        // last 40 are charged as another, 22 in all. Zero or negative time costs nothing.
        Assert.Equal(price, Manager(city).GetInstantPrice(seconds));
    }

    [Fact]
    public void An_offer_lists_items_up_to_the_first_long_enough_and_owned_longer_or_general_ones_first()
    {
        using var city = new CityFixture();
        var m = Manager(city);
        string Offer() => string.Join(" ", ((List<SpeedUpDef>)m.GetSpeedUpOffer(SpeedUpType.Building, 90)[SpeedUpManager.OfferSpeedUps]).Select(d => d.SpeedUpId));
        // For 90 seconds the list stops at the 5 minute item, the first that is long enough. The
        // 10 minute item is longer and not owned, so it is left out until one is added.
        Assert.Equal("_1Minute _5Minute", Offer());
        city.Dispatcher.DispatchEvent(new AddSpeedUpEvent(SpeedUpType.Building, SpeedUpId._10Minute, 1));
        Assert.Equal("_10Minute _1Minute _5Minute", Offer());
        city.Dispatcher.DispatchEvent(new AddSpeedUpEvent(SpeedUpType.General, SpeedUpId._15Minute, 2));
        // Owned extras go in front, General before Building, ahead of the regular items.
        Assert.Equal("_15Minute _10Minute _1Minute _5Minute", Offer());

        var offer = m.GetSpeedUpOffer(SpeedUpType.Building, 90);
        // The offer's lists run in parallel: the same index means the same item in each. The order
        // here is 15, 10, 1 and 5 minutes.
        Assert.Equal(new[] { 2, 1, 0, 0 }, (List<int>)offer[SpeedUpManager.OfferOwnCounts]);
        // The need is the time divided by the duration, rounded up: 90 / 60 gives 2 for the 1
        // minute item, and each longer item covers it with 1.
        Assert.Equal(new[] { 1, 1, 2, 1 }, (List<int>)offer[SpeedUpManager.OfferNeedCounts]); // not sellable: at most what is owned
        Assert.Equal(new[] { SpeedUpType.General, SpeedUpType.Building, SpeedUpType.Building, SpeedUpType.Building }, (List<SpeedUpType>)offer[SpeedUpManager.OfferTypes]);
    }

    [Fact]
    public void Using_owned_items_takes_them_and_missing_ones_are_paid_in_premium_when_covered()
    {
        using var city = new CityFixture();
        var m = Manager(city);
        city.Dispatcher.DispatchEvent(new AddSpeedUpEvent(SpeedUpType.Building, SpeedUpId._1Minute, 5));
        city.Dispatcher.DispatchEvent(new SpendSpeedUpEvent(SpeedUpType.Building, SpeedUpId._1Minute, 2));
        Assert.Equal(3, m.GetSpeedUpCount(SpeedUpType.Building, SpeedUpId._1Minute));

        city.Dispatcher.DispatchEvent(new AddSpeedUpEvent(SpeedUpType.Building, SpeedUpId._5Minute, 1));
        // One of the three is owned, so two are missing at 4 each. That needs 8 premium, and the
        // answer turns to true once exactly 8 are given.
        Assert.False(m.CanUseSpeedUp(SpeedUpType.Building, SpeedUpId._5Minute, 3));
        city.Give(CityFixture.Premium, 8);
        Assert.True(m.CanUseSpeedUp(SpeedUpType.Building, SpeedUpId._5Minute, 3));
        city.Dispatcher.DispatchEvent(new SpendSpeedUpEvent(SpeedUpType.Building, SpeedUpId._5Minute, 3));
        // The spend uses up both the 8 premium and the one owned item.
        Assert.Equal(0, city.Economy.GetCurrency(CityFixture.Premium));
        Assert.Equal(0, m.GetSpeedUpCount(SpeedUpType.Building, SpeedUpId._5Minute));

        // the amount changed between the check and the spend: nothing is paid, the owned one is still taken
        city.Dispatcher.DispatchEvent(new AddSpeedUpEvent(SpeedUpType.Building, SpeedUpId._5Minute, 1));
        city.Dispatcher.DispatchEvent(new SpendSpeedUpEvent(SpeedUpType.Building, SpeedUpId._5Minute, 3));
        Assert.Equal(0, m.GetSpeedUpCount(SpeedUpType.Building, SpeedUpId._5Minute));
    }

    [Fact]
    public void Owned_items_survive_a_restart()
    {
        using var city = new CityFixture();
        city.Dispatcher.DispatchEvent(new AddSpeedUpEvent(SpeedUpType.Building, SpeedUpId._1Minute, 5));
        city.Dispatcher.DispatchEvent(new SpendSpeedUpEvent(SpeedUpType.Building, SpeedUpId._1Minute, 1));
        city.Dispatcher.DispatchEvent(new AddSpeedUpEvent(SpeedUpType.General, SpeedUpId._1Day, 1));
        city.Restart(TimeSpan.FromHours(1));
        // A restart alone leaves the counts empty; the saved items come back when LoadSpeedUps is
        // called. The 4 that return are the 5 added less the 1 spent, so spending is saved too.
        Assert.Equal(0, city.SpeedUps.GetSpeedUpCount(SpeedUpType.Building, SpeedUpId._1Minute));
        city.SpeedUps.LoadSpeedUps();
        Assert.Equal(4, city.SpeedUps.GetSpeedUpCount(SpeedUpType.Building, SpeedUpId._1Minute));
        Assert.Equal(1, city.SpeedUps.GetSpeedUpCount(SpeedUpType.General, SpeedUpId._1Day));
    }

    [Fact]
    public void Bad_tables_are_named_errors_and_never_stall_the_price()
    {
        // Three faults at once: a zero duration, a negative one, and a table out of order. An item
        // of zero seconds would never shorten the remaining time, so a price loop using it could
        // not end.
        var defs = new SpeedUpDefs(new[]
        {
            new SpeedUpTypeDef { SpeedUpType = SpeedUpType.InstantUpgrading, SpeedUpDefs = new[] { Item(SpeedUpId._60Minute, 3600, 20), Item(SpeedUpId._1Minute, 0, 1), Item(SpeedUpId._5Minute, 300, 4) } },
            new SpeedUpTypeDef { SpeedUpType = SpeedUpType.Building, SpeedUpDefs = new[] { Item(SpeedUpId._1Minute, -60, 1) } },
        });
        var report = new ContentReport();
        defs.Check(CityDefinitions.SpeedUpsPath, report);
        var errors = report.Lines.ToList();
        Assert.Contains(errors, e => e.Contains("InstantUpgrading/_1Minute") && e.Contains("must be positive"));
        Assert.Contains(errors, e => e.Contains("Building/_1Minute"));
        Assert.Contains(errors, e => e.Contains("not in ascending duration"));
        // After the check the table is usable: the zero item is gone and the rest are sorted by
        // duration.
        Assert.Equal(new long[] { 300, 3600 }, defs.GetSpeedUpDefs(SpeedUpType.InstantUpgrading)!.Select(d => d.Duration));

        var none = new SpeedUpDefs(Array.Empty<SpeedUpTypeDef>());
        var noneReport = new ContentReport();
        none.Check(CityDefinitions.SpeedUpsPath, noneReport);
        Assert.Contains(noneReport.Lines, e => e.Contains("InstantUpgrading: is missing"));
        using var city = new CityFixture();
        city.SpeedUps._speedUpDefs = none;
        // The error is announced to the host before the call that logs it.
        city.Host.ExpectError("InstantUpgrading is missing or empty");
        // Without a table the price is a special value and not 0, so a missing table cannot make
        // finishing free.
        Assert.Equal(SpeedUpManager.UnpricedInstant, city.SpeedUps.GetInstantPrice(100));
        Assert.Contains(city.Host.LogSink.Errors, e => e.Contains("InstantUpgrading is missing"));
        // With this much premium, the refusal below cannot come from a lack of money; it comes
        // from the missing price.
        city.Give(CityFixture.Premium, 1_000_000);
        var hall = city.Buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(0, 0))!;
        city.Frames(2);
        Assert.False(city.Buildings.CanInstantUpgrade(hall.GetId()));
    }
}
