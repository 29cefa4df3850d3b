/*
 * Writes one crafted save, then runs the built game on it three times in turn, each with a
 * different clock. The runs share the data folder, so each starts from the save the last one left.
 * After each run the test reads that save back and checks whether the mine is built and, if not,
 * its stored start.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Castellan.Game.City;

namespace Castellan.Tests;

/// <summary>A construction across runs of the built game whose clocks (<c>--clock</c>) were moved: nothing finishes early.</summary>
public class ClockProcessTests
{
    private static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_run_with_the_clock_a_day_back_then_one_at_the_right_time_does_not_finish_a_job_early()
    {
        using var host = new Castellan.Engine.HeadlessHost();
        var data = Path.Combine(host.DataFolder, "data");
        // The folder must be "castellan" under data, because the game process gets data as its
        // XDG_DATA_HOME.
        var city = new CraftedCity(Path.Combine(data, "castellan"));
        // a gold mine whose construction of 1800 s started at noon
        city.WriteSave((BuildingId.Goldmine, BuildingControllerState.Building, false, Start));
        city.WriteSettings();

        // Order matters: the day-back run must come first to disturb the save. The job is due at
        // 12:30:00; the clocks read noon the day before, 12:00:30 and 12:31:40.
        foreach (var (clock, built) in new[] { (Start.AddDays(-1), false), (Start.AddSeconds(30), false), (Start.AddSeconds(1900), true) })
        {
            var at = clock.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
            var (exit, output) = GameProcess.Run(data, "--clock", at, "--screenshot", Path.Combine(host.DataFolder, "shot.png"), "--frames", "1700");
            Assert.True(exit == 0, $"run at {at}: exit {exit}\n{output}");
            Assert.Contains("InCity", output);
            var save = city.ReadSave();
            Assert.True(built == save.ContainsKey("Goldmine0IsBuilded"), $"run at {at}: the gold mine is {(built ? "" : "not ")}built\n{save}");
            if (!built) Assert.True(StartTime(save) >= Start.AddMinutes(-1), $"run at {at}: the stored start moved back only by the time the runs saw pass ({StartTime(save):O})");
        }
    }

    /// <summary>
    /// Throws if the entry is absent, so it is read only while the mine is unbuilt.
    /// </summary>
    private static DateTime StartTime(JsonObject save) => new((long)save["Goldmine0StartTime"]!["value"]!["ticks"]!, DateTimeKind.Utc);
}
