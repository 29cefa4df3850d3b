/*
 * Follows the player's power from its default or saved value through events, spending and a
 * reload. Every test starts the profile through one helper, which maps the shipped defaults and
 * runs the start pass. Anything a test wants the profile to find in the save file must therefore
 * be written before that helper is called.
 */
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Core;

public class PlayerProfileTests
{
    /// <summary>
    /// The defaults are mapped before the start pass, because that pass performs the injection and
    /// the profile takes its starting values from there.
    /// </summary>
    private static PlayerProfile StartProfile(CoreWorld world)
    {
        world.Injector.MapObject(DefinitionLoader.Load<CharacteristicDefaultsDef>("Core/CharacteristicDefaultsDef.json")!);
        var profile = world.Injector.MapSingletonInterfaces<PlayerProfile>();
        world.Start();
        return profile;
    }

    [Fact]
    public void A_first_start_shows_1000_and_an_applied_level_adds_its_power_and_saves_it()
    {
        using var world = new CoreWorld();
        var profile = StartProfile(world);
        var changes = world.Record<OnPlayerPowerChanged>();
        Assert.Equal(1000, profile.GetCharacteristicValue(ProfileCharacteristicType.Power));

        world.Dispatcher.DispatchEvent(new AddPlayerCharacteristicEvent(ProfileCharacteristicType.Power, 250));
        Assert.Equal(1250, profile.GetCharacteristicValue(ProfileCharacteristicType.Power));
        Assert.Equal(1250L, SaveSystem.Load<long>("CharacteristicLongPlayerPower", -1));
        Assert.Single(changes);

        // 1250 - 2000 gives -750: adding a negative amount has no floor, unlike spending.
        world.Dispatcher.DispatchEvent(new AddPlayerCharacteristicEvent(ProfileCharacteristicType.Power, -2000));
        Assert.Equal(-750, profile.GetCharacteristicValue(ProfileCharacteristicType.Power));
    }

    [Fact]
    public void The_power_is_read_when_the_profile_is_created()
    {
        using var world = new CoreWorld();
        // Saved ahead of the profile, so 4321 takes the place of the default 1000.
        SaveSystem.Save<long>("CharacteristicLongPlayerPower", 4321);
        Assert.Equal(4321, StartProfile(world).GetCharacteristicValue(ProfileCharacteristicType.Power));
    }

    [Fact]
    public void After_the_stores_are_wiped_a_reload_drops_the_old_power()
    {
        using var world = new CoreWorld();
        SaveSystem.Save<long>("CharacteristicLongPlayerPower", 4321);
        Castellan.Engine.StoredSettings.SetString("Sawmill1_lastTimeCollected", "x");
        var profile = StartProfile(world);
        var changes = world.Record<OnPlayerPowerChanged>();

        // Wiping the stores does not by itself update the running profile, so the reload has to
        // follow. It falls back to 1000 and raises a single change event.
        SaveSystem.DeleteAll();
        Assert.False(Castellan.Engine.StoredSettings.HasKey("Sawmill1_lastTimeCollected"));
        profile.ReloadCharacteristics();
        Assert.Equal(1000, profile.GetCharacteristicValue(ProfileCharacteristicType.Power));
        Assert.Single(changes);
        // The reload must not write the default back, so the key stays absent until the power
        // really changes.
        Assert.False(SaveSystem.KeyExists("CharacteristicLongPlayerPower"));
    }

    [Fact]
    public void Spending_power_cannot_go_below_zero()
    {
        using var world = new CoreWorld();
        var profile = StartProfile(world);
        // 1001 exceeds the 1000 held and is refused without taking anything, which is why exactly
        // 1000 can still be spent on the next line.
        Assert.False(profile.TrySpendCharacteristic(ProfileCharacteristicType.Power, 1001));
        Assert.True(profile.TrySpendCharacteristic(ProfileCharacteristicType.Power, 1000));
        Assert.Equal(0, profile.GetCharacteristicValue(ProfileCharacteristicType.Power));
    }
}
