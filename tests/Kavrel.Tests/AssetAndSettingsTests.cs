/*
 * Checks how assets, stored settings and definitions are read back. Assets are registered in
 * Resources under a path and then fetched through AssetManager or a definition collection, while
 * settings go through PlayerPrefsManager and are partly checked in StoredSettings underneath. A
 * HeadlessHost is created for each test and disposed after it, and its LogSink collects the errors
 * the tests compare. The last test needs no assets, as it only compares objects by class and id.
 */
namespace Kavrel.Tests;

public class AssetAndSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public class Panel : Component
    {
        public int Value;
    }

    [Fact]
    public void GetAsset_with_cache_loads_once_and_gives_distinct_clones()
    {
        var template = SceneObject.CreateTemplate("Panel");
        template.AddComponent<Panel>().Value = 1;
        Resources.Register("Prefabs/UI/Panel", template);
        var assets = new AssetManager();

        var first = assets.GetAsset<Panel>("Prefabs/UI/Panel", true)!;
        var replacement = SceneObject.CreateTemplate("Panel");
        replacement.AddComponent<Panel>().Value = 2;
        // Registering under the same path changes what a fresh load would find, which makes a
        // cached result distinguishable: 1 means the cache, 2 a new load.
        Resources.Register("Prefabs/UI/Panel", replacement);
        var second = assets.GetAsset<Panel>("Prefabs/UI/Panel", true)!;

        Assert.NotSame(first, second);
        Assert.Equal(1, second.Value); // still the cached template
        Assert.False(second.SceneObject.IsTemplate);
        // The cache belongs to one manager, so a new one that is told not to cache sees the
        // replacement.
        Assert.Equal(2, new AssetManager().GetAsset<Panel>("Prefabs/UI/Panel", false)!.Value);
    }

    [Fact]
    public void A_preloaded_missing_path_reports_both_errors()
    {
        var assets = new AssetManager();
        assets.PreloadAsset("Nowhere");
        // Preloading marks the path even though nothing was found there, which is why the later
        // GetAsset goes through the cache and reports its miss first.
        Assert.True(assets.IsAssetPreloaded("Nowhere"));
        Assert.Null(assets.GetAsset<Panel>("Nowhere"));
        // Comparing the whole list fixes the order and shows that PreloadAsset logged no error of
        // its own.
        Assert.Equal(new[]
        {
            "AssetManager.TryGetFromCache: There is no Asset in path Nowhere or its not of type " + typeof(Panel) + " ",
            "AssetManager.GetAsset: Asset in path Nowhere does not exist !",
        }, _host.LogSink.Errors);
    }

    [Fact]
    public void Sprites_come_uncloned_and_atlas_misses_are_reported()
    {
        // 4 x 4 pixels at 4 bytes each make the 64 bytes.
        var texture = Texture.FromPixels("t", 4, 4, new byte[64]);
        var sprite = new Sprite("coin", texture);
        Resources.Register("Sprites/coin", sprite);
        Resources.Register("Atlases/ui", new SpriteAtlas(new[] { sprite }));
        var assets = new AssetManager();
        // Sprites are handed out as the registered instance, unlike the component clones from
        // GetAsset, so a change made by a caller would reach all its users.
        Assert.Same(sprite, assets.GetSprite("Sprites/coin"));
        Assert.Same(sprite, assets.GetSpriteFromAtlas("Atlases/ui", "coin"));
        Assert.Null(assets.GetSpriteFromAtlas("Atlases/ui", "gem"));
        Assert.Contains("AssetManager.GetSpriteFromAtlas: There is no Sprite in atlas Atlases/ui with name gem", _host.LogSink.Errors);
    }

    private enum Flag { Music }

    [Fact]
    public void Stored_settings_read_defaults_and_keep_bools_as_ints()
    {
        Assert.True(PlayerPrefsManager.GetUserBool("sound", true));
        PlayerPrefsManager.SetUserData("sound", false);
        Assert.False(PlayerPrefsManager.GetUserBool("sound", true));
        // The default of -1 tells a stored false, which reads as 0, from a key that was never
        // written.
        Assert.Equal(0, StoredSettings.GetInt("sound", -1));

        PlayerPrefsManager.SetUserData(Flag.Music, true);
        // An enum key is stored under its member name, so renaming the member would lose the saved
        // value.
        Assert.True(PlayerPrefsManager.HasKey("Music"));
        Assert.True(PlayerPrefsManager.GetUserBool(Flag.Music));
        PlayerPrefsManager.SetUserData("name", "Ada");
        PlayerPrefsManager.SetUserData("volume", 0.5f);
        Assert.Equal("Ada", PlayerPrefsManager.GetUserString("name"));
        Assert.Equal(0.5f, PlayerPrefsManager.GetUserFloat("volume"));
        Assert.Equal(7, PlayerPrefsManager.GetUserInt("absent", 7));
    }

    /// <summary>
    /// Hidden covers the skipped negative values, and Mill is left without an asset on purpose to
    /// cause the load error.
    /// </summary>
    public enum Kind { Hidden = -1, Farm = 0, Mill = 1, Tower = 2 }

    public class KindDef : DefinitionSO<Kind>
    {
        public string Label = "";
    }

    public class KindDefs : ScriptableObjectDefintions<KindDef, Kind>
    {
        /// <summary>
        /// The enum name is appended directly, so the closing slash is needed: Farm becomes
        /// Defs/Kinds/Farm.
        /// </summary>
        public override string Path => "Defs/Kinds/";
    }

    [Fact]
    public void Definition_collection_loads_copies_by_enum_name_and_skips_negative_values()
    {
        var farm = Asset.Create<KindDef>("Farm");
        farm.Label = "farm";
        Resources.Register("Defs/Kinds/Farm", farm);
        Resources.Register("Defs/Kinds/Tower", Asset.Create<KindDef>("Tower"));

        var injector = new Injector(typeof(InjectAttribute));
        // Has to be mapped before InjectInto, since the collection loads its definitions through
        // the injected asset manager.
        injector.MapObject<IAssetManager>(new AssetManager());
        var defs = new KindDefs();
        injector.InjectInto(defs);

        var loaded = defs.GetDefinitionById(Kind.Farm)!;
        Assert.NotSame(farm, loaded);
        Assert.Equal("farm", loaded.Label);
        // The test never sets Id; it follows from the enum value the definition was loaded for.
        Assert.Equal(Kind.Farm, loaded.Id);
        Assert.Equal(Kind.Tower, defs.GetDefinitionById(Kind.Tower)!.Id);
        // The definitions come in enum order, and the failed Mill leaves no null entry between
        // them.
        Assert.Equal(new[] { Kind.Farm, Kind.Tower }, defs.GetAllDefinitions().Select(d => d.Id));

        Assert.Contains("<color=red>" + defs + ".Init - Failed to load definition with id: Mill</color>", _host.LogSink.Errors);
        Assert.DoesNotContain(_host.LogSink.Errors, e => e.Contains("Hidden"));
        // Asking for a missing definition returns null and logs a second error, separate from the
        // one logged while loading.
        Assert.Null(defs.GetDefinitionById(Kind.Mill));
        Assert.Contains("<color=red>" + defs + ".GetDefinitionById - Missing definition with id: Mill</color>", _host.LogSink.Errors);
    }

    public class Named : ScriptableObjectWithId { }
    public class OtherNamed : ScriptableObjectWithId { }

    [Fact]
    public void Definitions_with_ids_compare_by_class_and_id()
    {
        var a = new Named { ID = "x" };
        var b = new Named { ID = "x" };
        var c = new OtherNamed { ID = "x" };
        Assert.True(a == b);
        // The cast picks the Equals(object) overload, which takes the class into account as well
        // as the id.
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(a != c);
        Assert.True(a.Equals((ScriptableObjectWithId)c)); // the typed comparison looks at the id alone
        // The overloaded operator has to cope with a null operand instead of reading its id.
        Assert.False(a == null);
    }
}
