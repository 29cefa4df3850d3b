/*
 * Exercises the three currencies at two levels: a single amount that saves itself under its own
 * key, and the manager that changes amounts through dispatched events and direct spending. The
 * tests using the manager map it into a fresh CoreWorld before the start pass, then dispatch
 * events and compare three views of the same amount: memory, save file and change events. The save
 * store is reached through static members, so each test builds its own world first to get a fresh
 * folder. Key and member texts carry significant trailing blanks throughout.
 */
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Core;

public class CurrencyTests
{
    /// <summary>
    /// The blanks belong to the key: one after 木 and 水晶, two after 赠送. Trimming them would make
    /// saved amounts unreachable under the keys used here.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.木, "Currency木 ")]
    [InlineData(CurrencyType.水晶, "Currency水晶 ")]
    [InlineData(CurrencyType.赠送, "Currency赠送  ")]
    public void Save_keys_keep_the_trailing_blanks_of_the_member_names(CurrencyType type, string key)
    {
        using var world = new CoreWorld();
        var currency = new Currency(0, type, false);
        Assert.Equal(key, currency.SaveKey);
        currency.Add(42);
        // The fallback of -1 tells a missing entry apart from a stored amount.
        Assert.Equal(42L, SaveSystem.Load<long>(key, -1));
        Assert.False(SaveSystem.KeyExists(key.TrimEnd()));
    }

    [Fact]
    public void Content_names_the_currencies_with_their_blanks()
    {
        // The written JSON is read back as a plain string, so the comparison does not depend on
        // how the serializer escapes non-ASCII characters.
        var written = System.Text.Json.JsonSerializer.Serialize(CurrencyType.赠送);
        Assert.Equal("赠送  ", System.Text.Json.JsonSerializer.Deserialize<string>(written));
        Assert.Equal(CurrencyType.水晶, System.Text.Json.JsonSerializer.Deserialize<CurrencyType>("\"水晶 \""));
        // A bare number is accepted as well as a name, but a name that lacks its trailing blank is
        // rejected, as the next assertion shows.
        Assert.Equal(CurrencyType.木, System.Text.Json.JsonSerializer.Deserialize<CurrencyType>("0"));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => System.Text.Json.JsonSerializer.Deserialize<CurrencyType>("\"水晶\""));
    }

    /// <summary>Held, added (or spent when spend is set), amount after: for currencies and long characteristics alike.</summary>
    public static TheoryData<long, long, bool, long> Limits => new()
    {
        { long.MaxValue - 5, 10L, false, long.MaxValue },
        { long.MaxValue, long.MaxValue, false, long.MaxValue },
        { long.MaxValue - 5, 5L, false, long.MaxValue },
        { -10L, long.MinValue, false, long.MinValue },
        { 100L, -30L, false, 70L },
        { long.MaxValue - 5, -10L, true, long.MaxValue }, // spending a negative amount adds
        { 10L, long.MinValue, true, long.MaxValue },
        { 10L, 4L, true, 6L },
    };

    /// <summary>
    /// Traced for the first row: long.MaxValue - 5 plus 10 would pass the limit by 5, so the result
    /// stops at long.MaxValue. In the row that spends long.MinValue from 10, the negated amount
    /// does not fit in a long, yet the result must still stop at the maximum.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limits))]
    public void Adding_and_spending_stop_at_the_limit_instead_of_wrapping(long held, long amount, bool spend, long after)
    {
        using var world = new CoreWorld();
        var currency = new Currency(held, CurrencyType.木, false);
        if (spend) Assert.True(currency.TrySpend(amount));
        else currency.Add(amount);
        Assert.Equal(after, currency.GetAmount());
        // The limited amount must also be what was written, not just what is held in memory.
        Assert.Equal(after, SaveSystem.Load<long>(currency.SaveKey, 0));
    }

    [Fact]
    public void Spending_exactly_what_is_held_leaves_zero_and_one_more_is_refused_untouched()
    {
        using var world = new CoreWorld();
        var economy = world.Injector.MapSingletonInterfaces<EconomicManager>();
        world.Start();
        // Recording starts after the start pass, so the counts below cover only the changes this
        // test makes.
        var changes = world.Record<OnCurrencyChangedEvent>();

        world.Dispatcher.DispatchEvent(new AddCurrencieEvent(CurrencyType.水晶, 30));
        Assert.True(economy.TrySpendCurrency(CurrencyType.水晶, 30));
        Assert.Equal(0, economy.GetCurrency(CurrencyType.水晶));
        // One event for the 30 added and one for the 30 spent. The refused spend further down must
        // leave this count at 2.
        Assert.Equal(2, changes.Count);

        Assert.False(economy.TrySpendCurrency(CurrencyType.水晶, 1));
        Assert.Equal(0, economy.GetCurrency(CurrencyType.水晶));
        Assert.Equal(2, changes.Count);
        // With -1 as fallback, a result of 0 proves that the zero was really saved.
        Assert.Equal(0L, SaveSystem.Load<long>("Currency水晶 ", -1));
    }

    [Fact]
    public void Each_change_is_saved_before_listeners_hear_of_it_and_names_its_own_currency()
    {
        using var world = new CoreWorld();
        var economy = world.Injector.MapSingletonInterfaces<EconomicManager>();
        world.Start();
        var seen = new List<(CurrencyType, long)>();
        // The listener reads the save file while the event is being delivered, so an amount saved
        // only after dispatch would show up here as -1 or as the older value.
        world.Dispatcher.AddListener<OnCurrencyChangedEvent>(e =>
            seen.Add((e.CurrencyType, SaveSystem.Load<long>("Currency" + e.CurrencyType.MemberName(), -1))));

        world.Dispatcher.DispatchEvent(new AddCurrencieEvent(CurrencyType.木, 5));
        // Adding 0 still raises an event and writes an entry, and adding -4 to nothing gives -4:
        // adding has no floor at zero.
        world.Dispatcher.DispatchEvent(new AddCurrencieEvent(CurrencyType.赠送, 0));
        world.Dispatcher.DispatchEvent(new AddCurrencieEvent(CurrencyType.水晶, -4));

        Assert.Equal(new[] { (CurrencyType.木, 5L), (CurrencyType.赠送, 0L), (CurrencyType.水晶, -4L) }, seen);
        // The keys come in a fixed order, which differs from the order in which the currencies
        // were changed above.
        Assert.Equal(new[] { CurrencyType.木, CurrencyType.水晶, CurrencyType.赠送 }, economy.GetAllCurrencies().Keys);
    }

    [Fact]
    public void Amounts_start_at_zero_and_load_only_when_asked_without_change_events()
    {
        using var world = new CoreWorld();
        // The amount is saved before the manager exists, so the 0 read after the start pass shows
        // that starting does not load it.
        SaveSystem.Save<long>("Currency木 ", 120);
        var economy = world.Injector.MapSingletonInterfaces<EconomicManager>();
        world.Start();
        var changes = world.Record<OnCurrencyChangedEvent>();
        Assert.Equal(0, economy.GetCurrency(CurrencyType.木));

        economy.LoadCurrencies();
        Assert.Equal(120, economy.GetCurrency(CurrencyType.木));
        // A currency with no saved entry loads as 0.
        Assert.Equal(0, economy.GetCurrency(CurrencyType.赠送));
        Assert.Empty(changes);
    }

    [Fact]
    public void Amounts_survive_a_restart_of_the_process()
    {
        using var world = new CoreWorld();
        var first = world.Injector.MapSingletonInterfaces<EconomicManager>();
        world.Start();
        world.Dispatcher.DispatchEvent(new AddCurrencieEvent(CurrencyType.木, 300));
        first.TrySpendCurrency(CurrencyType.木, 100);
        world.Dispatcher.DispatchEvent(new AddCurrencieEvent(CurrencyType.赠送, 7));

        // Dropping the in-memory save file forces the second manager to read what reached the
        // disk: 300 - 100 = 200. That manager is created without injection, so loading must work
        // without a dispatcher.
        CoreWorld.Restart();
        var second = new EconomicManager();
        second.LoadCurrencies();
        Assert.Equal(200, second.GetCurrency(CurrencyType.木));
        Assert.Equal(7, second.GetCurrency(CurrencyType.赠送));
    }

    [Fact]
    public void The_destroy_pass_stops_listening()
    {
        using var world = new CoreWorld();
        var economy = world.Injector.MapSingletonInterfaces<EconomicManager>();
        world.Start();
        // Only the destroy pass runs here, while the dispatcher stays usable, so the unchanged
        // amount shows that the manager removed its listener.
        world.Disposables.Dispose();
        world.Dispatcher.DispatchEvent(new AddCurrencieEvent(CurrencyType.木, 5));
        Assert.Equal(0, economy.GetCurrency(CurrencyType.木));
    }

    [Fact]
    public void A_currency_outside_the_three_is_reported_not_thrown()
    {
        using var world = new CoreWorld();
        var economy = world.Injector.MapSingletonInterfaces<EconomicManager>();
        world.Start();
        // The value 9 lies outside the enum's members. The event and the spend together must log
        // exactly two errors, and the spend must return false.
        world.Dispatcher.DispatchEvent(new AddCurrencieEvent((CurrencyType)9, 5));
        Assert.False(economy.TrySpendCurrency((CurrencyType)9, 1));
        Assert.Equal(2, world.Errors.Count);
    }
}
