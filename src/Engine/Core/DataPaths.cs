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

    /// <summary>Writes text atomically: a temporary file, flushed, then renamed over the target. When the write
    /// fails the temporary file is removed and the target is left as it was.</summary>
    public static void WriteAllTextAtomic(string path, string text)
    {
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(new System.Text.UTF8Encoding(false).GetBytes(text));
                fs.Flush(true);
            }
            System.IO.File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { System.IO.File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next write replaces it */ }
            throw;
        }
    }

    /// <summary>Keeps a damaged file aside (never overwritten silently) and returns where it went: moved, or copied
    /// when <paramref name="copy"/> is set (its readable part stays in use).</summary>
    public static string KeepDamagedCopy(string path, bool copy = false)
    {
        var aside = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmssfff}");
        if (copy)
        {
            System.IO.File.Copy(path, aside, overwrite: false);
            return aside;
        }
        try { System.IO.File.Move(path, aside, overwrite: false); }
        catch (IOException) { System.IO.File.Copy(path, aside + "-copy", overwrite: true); aside += "-copy"; }
        return aside;
    }
}
