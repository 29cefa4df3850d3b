/*
 * Damages single records in the save file and checks that the loaders take what they can and leave
 * the rest as it was. Each test saves good data, changes it on disk through EditFile, runs the
 * loader and then makes a change that would normally write the same record. The file itself is
 * then read again, because the values held in memory would not show whether a damaged record was
 * overwritten.
 */
using System.Text.Json.Nodes;
using Castellan.Engine;
using Castellan.Engine.SaveFiles;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Quests.QuestModule;

namespace Castellan.Game.Tests.City;

/// <summary>The game's loaders over a save file with damaged records: what can be read loads, the rest stays in the file unchanged.</summary>
public class DamagedSaveLoadTests
{
    private static string FilePath(CityFixture city) => Path.Combine(city.Host.DataFolder, SaveFileStore.DefaultFileName);

    /// <summary>Edits the file on disk between two runs of the game.</summary>
    private static void EditFile(CityFixture city, Action<JsonObject> edit)
    {
        // Something is saved first so that there is a file to edit, and the restart ends the run
        // that wrote it. The second restart makes the game read the edited text; without it the
        // values already in memory would be used.
        SaveSystem.Save("Started", 1);
        city.Restart(TimeSpan.Zero);
        var root = JsonNode.Parse(File.ReadAllText(FilePath(city)))!.AsObject();
        edit(root["entries"]!.AsObject());
        File.WriteAllText(FilePath(city), root.ToJsonString());
        city.Restart(TimeSpan.Zero);
    }

    /// <summary>
    /// Reads the list straight from the disk, past SaveSystem, so records that the game can't read
    /// are seen too.
    /// </summary>
    private static JsonArray SavedList(CityFixture city, string key) =>
        (JsonArray)JsonNode.Parse(File.ReadAllText(FilePath(city)))!["entries"]![key]!["value"]!;

    [Fact]
    public void Building_records_are_written_without_HasNumber_and_records_that_carry_it_still_load()
    {
        using var city = new CityFixture();
        SaveSystem.Save(BuildingSystem.BuildingsListKey, new List<BuildingSystem.BuildingSaveData>
        {
            new(BuildingId.Barracks, new Vector3Int(0, 0), 3),
            new(BuildingId.Hospital, new Vector3Int(3, 0)),
        });
        EditFile(city, entries =>
        {
            var list = (JsonArray)entries[BuildingSystem.BuildingsListKey]!["value"]!;
            list[0]!["HasNumber"] = true;  // as older files wrote it
            list[1]!["HasNumber"] = false;
        });

        city.Buildings.LoadBuildings();
        Assert.Equal(new[] { "Barracks3", "Hospital0" },
            city.Buildings.BuildingIds.Select(id => ((BuildingController<BuildingView>)city.Buildings.GetBuilding(id)!).SAVE_KEY));
        // Loading has already written the list back, so HasNumber is gone and just these three
        // names remain, in this order.
        var saved = SavedList(city, BuildingSystem.BuildingsListKey);
        Assert.All(saved, r => Assert.Equal(new[] { "BuildingId", "GridPosition", "Number" }, r!.AsObject().Select(p => p.Key)));
    }

    [Fact]
    public void One_bad_building_record_loads_the_others_and_is_written_back_unchanged()
    {
        using var city = new CityFixture();
        SaveSystem.Save(BuildingSystem.BuildingsListKey, new List<BuildingSystem.BuildingSaveData>
        {
            new(BuildingId.Barracks, new Vector3Int(0, 0), 0),
            new(BuildingId.Hospital, new Vector3Int(3, 0), 0),
            new(BuildingId.CityWalls, new Vector3Int(6, 6), 0),
        });
        // Two kinds of damage: an id that names no building, and a position that is text where an
        // object belongs. Their exact text is kept for the comparison below.
        string unknownId = "", wrongShape = "{\"BuildingId\":4,\"GridPosition\":\"6,6\"}";
        EditFile(city, entries =>
        {
            var list = (JsonArray)entries[BuildingSystem.BuildingsListKey]!["value"]!;
            list[1]!["BuildingId"] = "Nonsense";
            unknownId = list[1]!.ToJsonString();
            list.Add(JsonNode.Parse(wrongShape));
        });

        city.Buildings.LoadBuildings();
        Assert.Equal(new[] { BuildingId.Barracks, BuildingId.CityWalls },
            city.Buildings.BuildingIds.Select(id => city.Buildings.GetBuilding(id)!.GetBuildingId()));
        var saved = SavedList(city, BuildingSystem.BuildingsListKey);
        Assert.Equal(4, saved.Count);
        // The two readable records come first and the two unreadable ones follow, with their text
        // unchanged.
        Assert.Equal(new[] { unknownId, wrongShape }, saved.Skip(2).Select(n => n!.ToJsonString()));

        // A later change of the city keeps them too.
        city.Buildings.SpawnBuilding(BuildingId.Watchtower, new Vector3Int(9, 0));
        // Two read, two kept and one new make five, so the kept records survive later saves and
        // not only the first.
        Assert.Equal(5, SavedList(city, BuildingSystem.BuildingsListKey).Count);
    }

    [Theory]
    [InlineData("\"GridPosition\"", "\"0,0\"")]   // its kind is known
    [InlineData("\"BuildingId\"", "\"Barracks\"")] // its kind cannot be read: the number is kept from every kind
    public void A_record_that_cannot_be_read_keeps_its_number_from_a_new_building_of_its_kind(string field, string damaged)
    {
        using var city = new CityFixture();
        SaveSystem.Save(BuildingSystem.BuildingsListKey, new List<BuildingSystem.BuildingSaveData> { new(BuildingId.Barracks, new Vector3Int(0, 0), 0) });
        // The rows hold JSON text, quotes included, so the field name is parsed before it is used
        // as a key.
        EditFile(city, entries => ((JsonArray)entries[BuildingSystem.BuildingsListKey]!["value"]!)[0]![JsonNode.Parse(field)!.GetValue<string>()] = JsonNode.Parse(damaged));
        city.Buildings.LoadBuildings();
        Assert.Empty(city.Buildings.BuildingIds);
        var built = city.Buildings.SpawnBuilding(BuildingId.Barracks, new Vector3Int(3, 0));
        // Number 0 belongs to the unreadable record. A new building with the same number would
        // share its save key, Barracks0, and so take over its stored state.
        Assert.Equal(1, ((IBuildingSaveState)built!).Number);
    }

    [Fact]
    public void A_buildings_list_that_cannot_be_read_is_never_saved_over()
    {
        using var city = new CityFixture();
        // Here the whole list is unreadable, so there are no single records to keep beside new
        // ones.
        EditFile(city, entries => entries[BuildingSystem.BuildingsListKey] = JsonNode.Parse("{\"type\":\"list\",\"value\":\"61 buildings\"}"));
        city.Buildings.LoadBuildings();
        // Spawning a building normally saves the list. That save must be held back, or the one new
        // building would replace the text in the file.
        city.Buildings.SpawnBuilding(BuildingId.Barracks, new Vector3Int(0, 0));
        Assert.Equal("\"61 buildings\"", JsonNode.Parse(File.ReadAllText(FilePath(city)))!["entries"]![BuildingSystem.BuildingsListKey]!["value"]!.ToJsonString());
    }

    [Fact]
    public void A_bad_speed_up_record_loads_the_others_and_stays_in_the_file()
    {
        using var city = new CityFixture();
        SaveSystem.Save(SpeedUpManager.SaveKey, new List<SpeedUpSaveData>
        {
            new() { SpeedUpType = SpeedUpType.General, SpeedUpId = SpeedUpId._1Minute, Count = 3 },
            new() { SpeedUpType = SpeedUpType.General, SpeedUpId = SpeedUpId._5Minute, Count = 2 },
        });
        EditFile(city, entries => ((JsonArray)entries[SpeedUpManager.SaveKey]!["value"]!)[1]!["Count"] = "two");
        city.SpeedUps.LoadSpeedUps();
        Assert.Equal(3, city.SpeedUps.GetSpeedUpCount(SpeedUpType.General, SpeedUpId._1Minute));
        // The unreadable count is 0 for the game, yet the record must not be written back as 0.
        Assert.Equal(0, city.SpeedUps.GetSpeedUpCount(SpeedUpType.General, SpeedUpId._5Minute));
        // Adding a speed-up makes the manager save its list, which is the moment the damaged
        // record could get lost.
        city.Dispatcher.DispatchEvent(new AddSpeedUpEvent(SpeedUpType.General, SpeedUpId._1Minute, 1));
        var saved = SavedList(city, SpeedUpManager.SaveKey);
        Assert.Equal(2, saved.Count);
        Assert.Equal("two", (string)saved[1]!["Count"]!);
    }

    [Theory]
    [InlineData("{\"type\":\"long\",\"value\":\"lots\"}")]
    [InlineData("{\"type\":\"int\",\"value\":1000}")]
    [InlineData("{\"value\":1000}")]
    public void An_unreadable_currency_or_quest_record_is_never_saved_over(string damaged)
    {
        using var city = new CityFixture();
        var woodKey = SaveKeys.Currency + CityFixture.Wood.MemberName();
        var quest = new Quest { ID = "q1" };
        EditFile(city, entries =>
        {
            entries[woodKey] = JsonNode.Parse(damaged);
            entries[Quest.SaveKeyPrefix + "q1"] = JsonNode.Parse(damaged);
        });
        // Loading comes first, as that is when a record is found to be unreadable. The changes
        // after it then try to write to the same keys.
        city.Economy.LoadCurrencies();
        quest.Load();
        city.Give(CityFixture.Wood, 5);
        quest.IsCompleted = true;
        quest.Save();
        var entries = JsonNode.Parse(File.ReadAllText(FilePath(city)))!["entries"]!;
        // The damaged text is parsed and written out again before comparing, so that spacing makes
        // no difference.
        Assert.Equal(JsonNode.Parse(damaged)!.ToJsonString(), entries[woodKey]!.ToJsonString());
        Assert.Equal(JsonNode.Parse(damaged)!.ToJsonString(), entries[Quest.SaveKeyPrefix + "q1"]!.ToJsonString());
    }

    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("\"-Infinity\"")]
    public void A_speed_up_time_that_is_not_a_number_neither_stops_nor_ends_the_job(string damaged)
    {
        using var city = new CityFixture();
        var hall = (DefaultController)city.Buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(0, 0))!;
        city.Frames(2);
        city.Give(CityFixture.Wood, 100);
        city.Give(CityFixture.Crystal, 10);
        Assert.True(city.Buildings.TryStartUpgrade(hall.GetId()));
        var key = hall.SAVE_KEY + BuildingTimer.AccelerationDurationSuffix;
        // Stores a valid 0 so that a record with the right type exists, and only its value has to
        // be changed in the file.
        SaveSystem.Save(key, 0f);
        EditFile(city, entries =>
        {
            entries[key]!["value"] = JsonNode.Parse(damaged);
            // The backup is deleted so that the good value can't be restored from it.
            File.Delete(FilePath(city) + ".bak");
        });
        city.Host.ExpectError("SaveFile:");

        city.Buildings.LoadBuildings();
        city.Frames(3);
        var loaded = (DefaultController)city.Buildings.GetBuilding(hall.GetId())!;
        Assert.Equal(BuildingControllerState.Upgrading, loaded.GetState());
        // A NaN would fail every comparison and an infinite gain would end the job at once, so a
        // time between 1 and 600 rules out both.
        Assert.InRange(loaded.GetProgressTime(), 1, 600);
        var before = loaded.GetProgressTime();
        city.Wait(TimeSpan.FromSeconds(60));
        // Sixty seconds of clock must take about sixty off the time left, which shows that the
        // timer still runs.
        Assert.InRange(before - loaded.GetProgressTime(), 59, 61);
        // The damaged file is set aside as one copy, not thrown away.
        Assert.Single(Directory.GetFiles(city.Host.DataFolder, "*.damaged-*"));
        Assert.True(!SaveSystem.KeyExists(key) || float.IsFinite(SaveSystem.Load(key, 0f)));
    }
}
