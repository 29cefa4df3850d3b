using Castellan.Engine.SaveFiles;
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Core;

public class SaveSystemTests
{
    [Fact]
    public void A_first_start_reads_the_start_path_defaults()
    {
        using var world = new CoreWorld();
        Assert.Equal(0, SaveSystem.Load(SaveKeys.TutorialState, 0));
        Assert.Equal(DateTime.MinValue, SaveSystem.Load(SaveKeys.LastPropCollectionTime, DateTime.MinValue));
        Assert.False(SaveSystem.KeyExists(SaveKeys.BuildingsList));
    }

    [Fact]
    public void A_null_key_and_the_empty_key_address_the_same_entry_in_the_shared_file()
    {
        using var world = new CoreWorld();
        SaveSystem.Save<int>(null!, 3);
        Assert.Equal(3, SaveSystem.Load<int>(""));
        Assert.Equal(3, SaveFile.Load<int>(SaveSystem.PREFIX));
        SaveSystem.DeleteKey("");
        Assert.False(SaveSystem.KeyExists(null!));
    }

    [Fact]
    public void Delete_all_clears_the_stored_settings_and_the_save_file()
    {
        using var world = new CoreWorld();
        SaveSystem.Save(SaveKeys.TutorialState, 2);
        Castellan.Engine.StoredSettings.SetInt("SlidingToogle7", 1);
        SaveSystem.DeleteAll();
        Assert.False(SaveSystem.KeyExists(SaveKeys.TutorialState));
        Assert.False(Castellan.Engine.StoredSettings.HasKey("SlidingToogle7"));
        Assert.False(File.Exists(SaveFile.Store.FilePath));
    }
}
