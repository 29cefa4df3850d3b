using System.Diagnostics;
using System.Text.Json.Nodes;
using Castellan.Engine.SaveFiles;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Engine;

namespace Castellan.Tests;

/// <summary>
/// A player's data folder made by hand for the process tests: a finished tutorial and a city of a few buildings in
/// the save file, and the stored settings with the privacy answer given (everything switched off, so no records
/// are kept beside them).
/// </summary>
internal sealed class CraftedCity
{
    public const string Id = "1234567890";

    public CraftedCity(string saves) => Saves = saves;

    /// <summary>The game's own folder inside the data folder (XDG_DATA_HOME is its parent).</summary>
    public string Saves { get; }

    public string SettingsPath => Path.Combine(Saves, "settings.json");
    public string SavePath => Path.Combine(Saves, SaveFileStore.DefaultFileName);

    /// <summary>The stored settings' key of a production building's last collection time.</summary>
    public static string CollectionKey(BuildingId kind) => kind + Id + ResourceCollectorBuildingModule.LastTimeCollectedSuffix;

    /// <summary>Writes the save: each building with creation number 0 and the same instance id, in the given state.</summary>
    public void WriteSave(params (BuildingId Kind, BuildingControllerState State, bool Built, DateTime? StartTime)[] buildings)
    {
        Directory.CreateDirectory(Saves);
        var store = new SaveFileStore(Saves);
        store.Save(SaveKeys.TutorialState, 2);
        var list = new List<BuildingSystem.BuildingSaveData>();
        var x = 0;
        foreach (var (kind, state, built, start) in buildings)
        {
            list.Add(new BuildingSystem.BuildingSaveData(kind, new Vector3Int(x, 0, 0), 0));
            x += 4;
            var prefix = kind + "0";
            store.Save(prefix + "ID", Id);
            store.Save(prefix + "State", state);
            if (built) store.Save(prefix + "IsBuilded", true);
            if (start is { } s) store.Save(prefix + "StartTime", s);
        }
        store.Save(SaveKeys.BuildingsList, list);
        store.Flush();
    }

    /// <summary>Writes the stored settings: the privacy answer (all off), the given strings, and <paramref name="padding"/> bytes of a text nothing reads.</summary>
    public void WriteSettings(int padding = 0, params (string Key, string Value)[] strings)
    {
        Directory.CreateDirectory(Saves);
        var ints = new JsonObject { ["PrivacyConsentAnswered"] = 1 };
        foreach (var kind in Enum.GetNames<ConsentKind>()) ints["SlidingToogle" + kind] = 1;
        var texts = new JsonObject();
        foreach (var (key, value) in strings) texts[key] = value;
        if (padding > 0) texts["Padding"] = new string('p', padding);
        var root = new JsonObject { ["ints"] = ints, ["floats"] = new JsonObject(), ["strings"] = texts };
        File.WriteAllText(SettingsPath, root.ToJsonString());
    }

    public JsonObject ReadSettings() => (JsonObject)JsonNode.Parse(File.ReadAllText(SettingsPath))!;

    /// <summary>The entries of the save file as the game left them.</summary>
    public JsonObject ReadSave() => (JsonObject)JsonNode.Parse(File.ReadAllText(SavePath))!["entries"]!;
}

/// <summary>
/// A folder whose writes fail for one test: a small tmpfs mounted over it and filled up (as root), else the folder
/// made read-only (which does not hold a root user back). Unmounted or writable again on dispose.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly bool _mounted;

    private SmallDisk(string folder, bool mounted)
    {
        Folder = folder;
        _mounted = mounted;
    }

    public string Folder { get; }

    /// <summary>A tmpfs of <paramref name="bytes"/> over <paramref name="folder"/>, or the folder itself for a user who is not
    /// root; null when neither can refuse writes (root on a machine that refuses the mount).</summary>
    public static SmallDisk? TryMount(string folder, int bytes)
    {
        Directory.CreateDirectory(folder);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", folder).exit == 0) return new SmallDisk(folder, mounted: true);
        return Environment.UserName == "root" ? null : new SmallDisk(folder, mounted: false);
    }

    /// <summary>From now on only about <paramref name="free"/> bytes can be written (none in a read-only folder).</summary>
    public void Limit(long free)
    {
        if (!_mounted)
        {
            SetMode(UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return;
        }
        var info = new DriveInfo(Folder);
        var size = Math.Max(0, info.AvailableFreeSpace - free);
        using var filler = new FileStream(Path.Combine(Folder, "filler"), FileMode.Create);
        filler.Write(new byte[size]);
    }

    /// <summary>Gives the folder room again.</summary>
    public void Grow(int bytes)
    {
        if (!_mounted)
        {
            SetMode(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return;
        }
        var (exit, output) = Run("mount", "-o", $"remount,size={bytes}", Folder);
        Assert.True(exit == 0, $"remount: {output}");
    }

    private void SetMode(UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Folder, mode);
    }

    public void Dispose()
    {
        if (!_mounted)
        {
            Grow(0);
            return;
        }
        for (var attempt = 0; attempt < 20 && Run("umount", Folder).exit != 0; attempt++) Thread.Sleep(100);
    }

    private static (int exit, string output) Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
