/*
 * Builds the demo city twice on one save folder, the second time six seconds later on the wall
 * clock, to show that buildings and a running construction survive a restart.
 */
using Castellan.Engine;
using Castellan.Engine.SaveFiles;
using Castellan.Game.City;

namespace Castellan.Game.Tests.City;

public class CityDemoTests
{
    [Fact]
    public void The_start_city_stands_and_a_construction_resumes_by_wall_clock_after_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "castellan-citydemo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var start = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);
            string hallId;
            using (var host = new HeadlessHost(folder, start))
            {
                // Store is static and outlives a host, so it is reloaded under each new one before
                // the city is built from it.
                SaveFile.Store.Reload();
                var city = CityDemo.Build();
                host.Frames(3);
                Assert.Equal(47 + 12 + 1 + 1, city.Buildings.BuildingIds.Count);
                var hall = city.Buildings.GetBuilding(BuildingId.CityHall)!;
                Assert.Equal(BuildingControllerState.Building, hall.GetState());
                hallId = hall.GetId();
                Assert.DoesNotContain(host.LogSink.Errors, e => !e.Contains("Sprite"));
            }
            using (var host = new HeadlessHost(folder, start + TimeSpan.FromSeconds(6)))
            {
                SaveFile.Store.Reload();
                var city = CityDemo.Build();
                host.Frames(3);
                var hall = city.Buildings.GetBuilding(BuildingId.CityHall)!;
                Assert.Equal(hallId, hall.GetId());
                Assert.Equal(BuildingControllerState.Building, hall.GetState());
                // 10 - 6 leaves 4 seconds; 3 is accepted too, for time passing in the frames run
                // since the start.
                Assert.InRange(hall.GetProgressTime(), 3, 4); // 10 s, 6 s of them spent closed
                // 6 + 5 = 11 seconds exceed the 10 of the job, so the hall must be finished.
                host.AdvanceClock(TimeSpan.FromSeconds(5));
                host.Frames(3);
                Assert.True(hall.IsBuilded());
                // The same 47 + 12 + 1 + 1 as in the first run: the start city is not added again
                // over the saved one.
                Assert.Equal(61, city.Buildings.BuildingIds.Count);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
