/*
 * Checks when a hall plays its level-up burst and when the waiting light is on, using the play
 * state and play count of the two effects on its view. A timed upgrade turns the light on at the
 * end of its timer and bursts on collection. A construction or an instant upgrade bursts directly
 * and leaves the light off. Time is advanced through the fixture, so the effects run without real
 * waiting.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Grid;
using Castellan.Game.Visual;

namespace Castellan.Game.Tests.City;

/// <summary>Where a building plays its level-up burst and the light over a finished upgrade waiting to be collected.</summary>
public class BuildingEffectTests
{
    private static DefaultController BuiltHall(CityFixture city)
    {
        var hall = (DefaultController)city.Buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(0, 0))!;
        city.Frames(2);
        Assert.True(hall.IsBuilded());
        city.Frames(HeadlessHost.FramesPerSecond * 2); // the construction's own burst is over
        return hall;
    }

    /// <summary>
    /// Both effect objects must exist on the view and carry a SpriteEffect, since a missing one is
    /// not handled here.
    /// </summary>
    private static (SpriteEffect levelUp, SpriteEffect light) Effects(DefaultController b) =>
        (b.View!.LevelUpVFX!.GetComponent<SpriteEffect>()!, b.View.LoopLightVFX!.GetComponent<SpriteEffect>()!);

    [Fact]
    public void A_timed_upgrade_glows_until_it_is_collected_and_bursts_when_it_is()
    {
        using var city = new CityFixture();
        var hall = BuiltHall(city);
        var (levelUp, light) = Effects(hall);
        // The hall's construction may already have counted as a burst, so this test compares
        // against a baseline instead of a fixed number.
        var bursts = levelUp.PlayCount;
        city.Give(CityFixture.Wood, 100);
        city.Give(CityFixture.Crystal, 10);
        Assert.True(city.Buildings.TryStartUpgrade(hall.GetId()));
        Assert.False(light.IsPlaying);

        city.Wait(TimeSpan.FromSeconds(600));
        Assert.True(hall.IsCollectionPending);
        Assert.True(light.IsPlaying && light.SceneObject.ActiveInHierarchy, "the light waits over the finished upgrade");
        Assert.Equal(bursts, levelUp.PlayCount);
        city.Frames(HeadlessHost.FramesPerSecond * 5);
        Assert.True(light.IsPlaying, "the light loops until the upgrade is collected");

        Assert.True(hall.CollectPendingUpgrade());
        // ActiveSelf shows that the light's own object was switched off, not merely hidden by an
        // inactive parent.
        Assert.False(light.IsPlaying || light.SceneObject.ActiveSelf);
        Assert.Equal(bursts + 1, levelUp.PlayCount);
        Assert.True(levelUp.IsPlaying && levelUp.SceneObject.ActiveInHierarchy);
        city.Frames(HeadlessHost.FramesPerSecond * 2);
        Assert.False(levelUp.IsPlaying || levelUp.SceneObject.ActiveSelf, "the burst ends by itself");
    }

    [Fact]
    public void A_construction_and_an_instant_upgrade_burst_at_once_without_a_light()
    {
        using var city = new CityFixture();
        city.Give(CityFixture.Wood, 15);
        city.Buildings.SpawnBuildingAtFreePos(BuildingId.CityHall);
        var hall = (DefaultController)city.Buildings.GetBuilding(BuildingId.CityHall)!;
        var (levelUp, light) = Effects(hall);
        hall.AcceptBuilding();
        city.Wait(TimeSpan.FromSeconds(11));
        Assert.True(hall.IsBuilded());
        Assert.Equal(1, levelUp.PlayCount);          // a finished construction needs no collecting
        Assert.False(light.IsPlaying);

        // Lets the first burst run out, so that IsPlaying below can only come from the second one.
        city.Frames(HeadlessHost.FramesPerSecond * 2);
        city.Give(CityFixture.Wood, 100);
        city.Give(CityFixture.Crystal, 10);
        city.Give(CityFixture.Premium, city.Buildings.GetInstantPrice(600));
        Assert.True(city.Buildings.TryInstantUpgrade(hall.GetId(), false));
        // No frame runs after TryInstantUpgrade, so the burst starts within the call itself.
        Assert.Equal(2, levelUp.PlayCount);
        Assert.True(levelUp.IsPlaying);
        Assert.False(light.IsPlaying);
    }
}
