/*
 * Checks the save system's defaults, its key handling and what a full wipe removes, looking both
 * through the save system and at the shared save file and stored settings underneath.
 */
using Castellan.Engine.SaveFiles;
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Core;

public class SaveSystemTests
{
    [Fact]
    public void A_first_start_reads_the_start_path_defaults()
    {
        using var world = new CoreWorld();
        // Nothing has been saved yet, so each load returns the fallback it was given.
        Assert.Equal(0, SaveSystem.Load(SaveKeys.TutorialState, 0));
        Assert.Equal(DateTime.MinValue, SaveSystem.Load(SaveKeys.LastPropCollectionTime, DateTime.MinValue));
        Assert.False(SaveSystem.KeyExists(SaveKeys.BuildingsList));
    }

    [Fact]
    public void A_null_key_and_the_empty_key_address_the_same_entry_in_the_shared_file()
    {
        using var world = new CoreWorld();
        // A null key counts as empty, which leaves the prefix alone as the key in the shared file.
        // Deleting through one form therefore removes the entry for the other.
        SaveSystem.Save<int>(null!, 3);
        Assert.Equal(3, SaveSystem.Load<int>(""));
        Assert.Equal(3, SaveFile.Load<int>(SaveSystem.PREFIX));
        SaveSystem.DeleteKey("");
        Assert.False(SaveSystem.KeyExists(null!));
    }

    /// <summary>
    /// Keys of the consent switches are recognised by their beginning, with case respected, so the
    /// lower-case variant is wiped like any ordinary setting.
    /// </summary>
    [Theory]
    [InlineData("Music", false)]
    [InlineData("SlidingToogle7", true)] // a switch of the privacy consent screen
    [InlineData("SlidingToogleAnalytics", true)]
    [InlineData(PrivacyConsent.AnsweredKey, true)]
    [InlineData("slidingtoogleAnalytics", false)]
    public void Delete_all_clears_the_stored_settings_but_the_privacy_answer_and_the_save_file(string key, bool kept)
    {
        using var world = new CoreWorld();
        SaveSystem.Save(SaveKeys.TutorialState, 2);
        Castellan.Engine.StoredSettings.SetInt(key, 1);
        SaveSystem.DeleteAll();
        Assert.False(SaveSystem.KeyExists(SaveKeys.TutorialState));
        Assert.Equal(kept, Castellan.Engine.StoredSettings.HasKey(key));
        Assert.Equal(kept ? 1 : 0, Castellan.Engine.StoredSettings.GetInt(key));
        // The wipe removes the save file from disk instead of leaving an empty one.
        Assert.False(File.Exists(SaveFile.Store.FilePath));
    }
}
