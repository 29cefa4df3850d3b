namespace Castellan.Engine;

/// <summary>The game's own data folder (saves, stored settings): $XDG_DATA_HOME/castellan, else ~/.local/share/castellan. Settable for tests.</summary>
public static class DataPaths
{
    private static string? s_root;

    public static event Action? RootChanged;

    public static string Root
    {
        get => s_root ??= DefaultRoot();
        set
        {
            s_root = Path.GetFullPath(value);
            RootChanged?.Invoke();
        }
    }

    public static string DefaultRoot()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "castellan");
    }

    /// <summary>A file inside the data folder; the name must be a plain file name.</summary>
    public static string File(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName != Path.GetFileName(fileName))
            throw new ArgumentException($"Not a plain file name: '{fileName}'", nameof(fileName));
        Directory.CreateDirectory(Root);
        return Path.Combine(Root, fileName);
    }

    /// <summary>Writes text atomically: a temporary file, flushed, then renamed over the target.</summary>
    public static void WriteAllTextAtomic(string path, string text)
    {
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
        {
            w.Write(text);
            w.Flush();
            fs.Flush(true);
        }
        System.IO.File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Moves a damaged file aside (never overwritten silently) and returns where it went.</summary>
    public static string KeepDamagedCopy(string path)
    {
        var aside = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmssfff}");
        try { System.IO.File.Move(path, aside, overwrite: false); }
        catch (IOException) { System.IO.File.Copy(path, aside + "-copy", overwrite: true); aside += "-copy"; }
        return aside;
    }
}
