/*
 * Drives game characteristics along two routes. One dispatches events into a started CoreWorld and
 * reads the answers from the manager that StartManager returns; the other builds
 * CharacteristicLong and CharacteristicBool objects directly. Both meet in SaveSystem, where a
 * value lies under "CharacteristicLong" or "CharacteristicBool" followed by its name. A CoreWorld
 * is created before a characteristic or a save is touched, and it is disposed at the end of the
 * test.
 */
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Core;

public class CharacteristicTests
{
    /// <summary>
    /// Binds the defaults definition first, makes the manager next and starts the world last, so
    /// the defaults are in the injector before anything starts and later events find a live
    /// manager.
    /// </summary>
    private static GameCharacteristicManager StartManager(CoreWorld world)
    {
        world.Injector.MapObject(DefinitionLoader.Load<CharacteristicDefaultsDef>("Core/CharacteristicDefaultsDef.json")!);
        var manager = world.Injector.MapSingletonInterfaces<GameCharacteristicManager>();
        world.Start();
        return manager;
    }

    [Fact]
    public void The_content_registers_every_characteristic_with_its_default_in_order()
    {
        using var world = new CoreWorld();
        var manager = StartManager(world);

        // The order of the rows counts, because the key sequence is compared as well as the
        // values. The L suffixes count too: the values are boxed, and a boxed int 1 does not equal
        // a boxed long 1.
        var expected = new List<(Enum, object)>
        {
            (GameCharacteristicType.SoulsCapacity, 350L), (GameCharacteristicType.BattalionQueue, 1L),
            (GameCharacteristicType.WoodProduction, 1L), (GameCharacteristicType.CrystalProduction, 1L),
            (GameCharacteristicType.WoodCapacity, 1200L), (GameCharacteristicType.CrystalCapacity, 1200L),
            (GameCharacteristicType.ResourceBuildingLimit, 1L), (GameCharacteristicType.StorageProtectionResourceA, 500000L),
            (GameCharacteristicType.StorageProtectionResourceB, 500000L), (GameCharacteristicType.StorageProtectionResourceC, 100000L),
            (GameCharacteristicType.StorageProtectionResourceD, 25000L), (GameCharacteristicType.DailyFreeHealing, 2000L),
            (GameCharacteristicType.DailyResourceHealing, 2000L), (GameCharacteristicType.HealingManaStorage, 600L),
            (GameCharacteristicType.TroopsLevel, 1L), (GameCharacteristicType.TrainingCapacity, 20L),
            (GameCharacteristicType.OverallDefenseIncrease, 0L), (GameCharacteristicType.WatchtowerAttack, 1000L),
            (GameCharacteristicType.WatchtowerDurability, 1000L), (GameCharacteristicType.WallDurability, 0L),
            (GameCharacteristicType.BuildersInCityCount, 1L), (GameCharacteristicType.BuildersInResourcesCount, 2L),
            (BoolCharacteristicType.IsFreeSkipAvailable, false),
        };
        // Statistics follow in the order of Enum.GetValues with 0 as default, so a new statistic
        // joins the expectation by itself, while a new game or bool characteristic needs its own
        // row above.
        foreach (var s in Enum.GetValues<StatisticType>()) expected.Add((s, 0L));

        Assert.Equal(expected.Select(e => e.Item1), manager.RegisteredKeys);
        foreach (var (key, value) in expected) Assert.Equal(value, manager.GetCharacteristicValue(key));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Keys_of_different_enumerations_with_equal_numbers_are_different_characteristics()
    {
        using var world = new CoreWorld();
        var manager = StartManager(world);
        // Boxed enum values are equal only when both type and number match. A lookup by number
        // alone would let this 9 overwrite a characteristic of another enumeration.
        world.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(StatisticType.CountOfCollectedWoodFromProps, 9L));
        Assert.Equal(9L, manager.GetCharacteristicValue(StatisticType.CountOfCollectedWoodFromProps));
        Assert.Equal(350L, manager.GetCharacteristicValue(GameCharacteristicType.SoulsCapacity));
        Assert.Equal(false, manager.GetCharacteristicValue(BoolCharacteristicType.IsFreeSkipAvailable));
        // The fallback -1 is neither the default 0 nor the 9 that was set, so a missing save
        // cannot pass.
        Assert.Equal(9L, SaveSystem.Load<long>("CharacteristicLongCountOfCollectedWoodFromProps", -1));
    }

    [Fact]
    public void Adding_acts_only_on_a_64_bit_value_type_and_saves()
    {
        using var world = new CoreWorld();
        var manager = StartManager(world);
        world.Dispatcher.DispatchEvent(new AddGameCharacteristicValueEvent(StatisticType.CountOfUsingBuilder, typeof(long), 1L));
        // Typed as int, this request must do nothing; if it counted, the value would be 2 instead
        // of 1.
        world.Dispatcher.DispatchEvent(new AddGameCharacteristicValueEvent(StatisticType.CountOfUsingBuilder, typeof(int), 1));
        Assert.Equal(1L, manager.GetCharacteristicValue(StatisticType.CountOfUsingBuilder));
        Assert.Equal(1L, SaveSystem.Load<long>("CharacteristicLongCountOfUsingBuilder", -1));
    }

    [Fact]
    public void Saved_values_replace_the_defaults_only_when_loaded_and_survive_a_restart()
    {
        using var world = new CoreWorld();
        var manager = StartManager(world);
        world.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(GameCharacteristicType.WoodCapacity, 5000L));
        world.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(BoolCharacteristicType.IsFreeSkipAvailable, true));
        CoreWorld.Restart();

        // The second world gets the data folder of the first, so it finds the saves written above.
        using var second = new CoreWorld(world.Host.DataFolder);
        var again = StartManager(second);
        // Starting alone leaves the default 1200 in place although 5000 is already saved; the
        // saved value appears after LoadCharacteristics.
        Assert.Equal(1200L, again.GetCharacteristicValue(GameCharacteristicType.WoodCapacity));
        again.LoadCharacteristics();
        Assert.Equal(5000L, again.GetCharacteristicValue(GameCharacteristicType.WoodCapacity));
        Assert.Equal(true, again.GetCharacteristicValue(BoolCharacteristicType.IsFreeSkipAvailable));
        Assert.Equal(0L, again.GetCharacteristicValue(StatisticType.CountOfClearedProps));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("TRUE", false)]
    [InlineData("1", false)]
    [InlineData("False", false)]
    public void Saved_bool_texts_read_as_the_game_reads_them(string saved, bool expected)
    {
        using var world = new CoreWorld();
        SaveSystem.Save("CharacteristicBoolIsFreeSkipAvailable", saved);
        // Starts from the opposite of the expected value and loads at construction through the
        // last argument. For "TRUE" the start value is true, so false can come only from reading
        // the text.
        var characteristic = new CharacteristicBool("IsFreeSkipAvailable", !expected, true);
        Assert.Equal(expected, characteristic.GetValue());
    }

    [Fact]
    public void A_bool_is_saved_as_text_and_a_missing_key_reads_its_start_value()
    {
        using var world = new CoreWorld();
        // With nothing saved under this name, loading at construction falls back to the start
        // value true.
        Assert.Equal(true, new CharacteristicBool("Flag", true, true).GetValue());
        var flag = new CharacteristicBool("Flag", true, false);
        var heard = new List<string>();
        // Reads the save inside the callback, so "False" in the list shows that the value was
        // stored before OnChanged ran, and the single entry shows one call for one change.
        flag.OnChanged = c => heard.Add(SaveSystem.Load<string>("CharacteristicBoolFlag"));
        flag.SetValue(false);
        Assert.Equal(new[] { "False" }, heard);
    }

    [Fact]
    public void Reset_deletes_the_key_so_the_next_load_gives_false_or_zero()
    {
        using var world = new CoreWorld();
        var power = new CharacteristicLong("Power", 7, false);
        power.Add(5);
        var flag = new CharacteristicBool("Flag", true, false);
        flag.SetValue(true);

        power.Reset();
        flag.Reset();
        Assert.False(SaveSystem.KeyExists("CharacteristicLongPower"));
        Assert.False(SaveSystem.KeyExists("CharacteristicBoolFlag"));
        // The key is gone, and loading now gives 0 and false, not the start values 7 and true, nor
        // the 12 reached by adding 5.
        power.Load();
        flag.Load();
        Assert.Equal(0L, power.GetValue());
        Assert.Equal(false, flag.GetValue());
    }

    [Fact]
    public void Long_characteristics_spend_down_to_zero_and_refuse_below()
    {
        using var world = new CoreWorld();
        var value = new CharacteristicLong("V", 3, false);
        var changes = 0;
        value.OnChanged = _ => changes++;
        // Spending exactly what is held is allowed: 3 - 3 = 0. The next spend of 1 fails, leaves 0
        // and raises no change, so the count stays at 1.
        Assert.True(value.TrySpend(3));
        Assert.False(value.TrySpend(1));
        Assert.Equal(0L, value.GetValue());
        Assert.Equal(1, changes);
    }

    // a wrapped value would be a corrupted statistic or power
    [Theory]
    [MemberData(nameof(CurrencyTests.Limits), MemberType = typeof(CurrencyTests))]
    public void Long_characteristics_stop_at_the_limit_instead_of_wrapping(long held, long amount, bool spend, long after)
    {
        using var world = new CoreWorld();
        var value = new CharacteristicLong("V", held, false);
        if (spend) Assert.True(value.TrySpend(amount));
        else value.Add(amount);
        Assert.Equal(after, value.GetValue());
        Assert.Equal(after, SaveSystem.Load<long>("CharacteristicLongV", 0));

        if (spend) return;
        // the same sum asked for by event
        var manager = StartManager(world);
        // Sets the held amount first, because a statistic starts at 0 and the sum must begin from
        // the same figure as the direct one. Spend rows have returned already, since these events
        // only set and add.
        world.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(StatisticType.CountOfClearedProps, held));
        world.Dispatcher.DispatchEvent(new AddGameCharacteristicValueEvent(StatisticType.CountOfClearedProps, typeof(long), amount));
        Assert.Equal(after, manager.GetCharacteristicValue(StatisticType.CountOfClearedProps));
    }

    [Fact]
    public void Faulty_requests_are_logged_and_change_nothing()
    {
        using var world = new CoreWorld();
        var manager = StartManager(world);
        world.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(GameCharacteristicType.TroopsLevel, 3)); // an int, not a long
        world.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(BoolCharacteristicType.IsFreeSkipAvailable, 1L));
        world.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent((GameCharacteristicType)99, 1L));
        manager.RegisterCharacteristic(GameCharacteristicType.TroopsLevel, 5L);

        Assert.Equal(1L, manager.GetCharacteristicValue(GameCharacteristicType.TroopsLevel));
        Assert.Equal(false, manager.GetCharacteristicValue(BoolCharacteristicType.IsFreeSkipAvailable));
        Assert.Null(manager.GetCharacteristicValue((GameCharacteristicType)99));
        // The four requests above give one error each, and reading the unknown key 99 gives the
        // fifth.
        Assert.Equal(5, world.Errors.Count);
    }

    [Fact]
    public void Display_names_fall_back_to_the_member_name()
    {
        var settings = DefinitionLoader.Load<CharacteristicsSettingsDef>("Core/CharacteristicsSettingsDef.json")!;
        Assert.Equal("木材容量", settings.GetSetting(GameCharacteristicType.WoodCapacity).NiceName);
        var empty = new CharacteristicsSettingsDef();
        var setting = empty.GetSetting(GameCharacteristicType.TroopsLevel);
        Assert.Equal("TroopsLevel", setting.NiceName);
        // The setting made up for the missing entry is not added to the list, so asking for a name
        // leaves the definition unchanged.
        Assert.Empty(empty.characteristicSettings);
    }
}
