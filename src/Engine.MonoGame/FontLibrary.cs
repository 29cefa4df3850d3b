using System.Text.Json;
using FontStashSharp;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// The game's fonts, from the committed files named in "fonts/fonts.json":
/// {"default": name, "fonts": {name: {"files": [file, ...]}}}. Each name is one font system whose files act as
/// fallbacks in order (the first file that has a glyph draws it), so a Latin face followed by a CJK face covers
/// Chinese. Only files of the content folder are used, never the system's fonts. An unknown name gives the default
/// font (logged once). Measuring and layout need no graphics device.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string TablePath = "fonts/fonts.json";
    public const string DamagedFont = "游戏的字体文件已损坏或缺失，游戏无法启动。请重新安装游戏。";

    private readonly Dictionary<string, string[]> _table = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontSystem?> _systems = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]?> _files = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private sealed class TableFile
    {
        public string? Default;
        public Dictionary<string, Entry>? Fonts;
    }

    private sealed class Entry
    {
        public string[]? Files;
    }

    public FontLibrary()
    {
        var table = Content.Exists(TablePath) ? Content.LoadJson<TableFile>(TablePath) : null;
        if (table == null)
        {
            Log.Error($"Font table {TablePath} is missing or unreadable: text is not drawn");
            FatalProblems.Report(DamagedFont, $"{TablePath}: missing or unreadable");
            DefaultName = string.Empty;
            return;
        }
        foreach (var (name, entry) in table.Fonts ?? new())
            if (entry?.Files is { Length: > 0 } files) _table[name] = files;
        DefaultName = table.Default != null && _table.ContainsKey(table.Default) ? table.Default : _table.Keys.FirstOrDefault() ?? string.Empty;
    }

    /// <summary>The name of the font used for an empty or unknown name.</summary>
    public string DefaultName { get; }

    public IReadOnlyCollection<string> Names => _table.Keys;

    /// <summary>The font system for a name (empty or unknown: the default), or null when no font could be loaded.</summary>
    public FontSystem? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) name = DefaultName;
        else if (!_table.ContainsKey(name))
        {
            if (_reported.Add(name)) Log.Warning($"Font not found: {name}; using {DefaultName}");
            name = DefaultName;
        }
        if (_systems.TryGetValue(name, out var system)) return system;
        system = Build(name);
        _systems[name] = system;
        return system;
    }

    /// <summary>The font of a name at a pixel size.</summary>
    public DynamicSpriteFont? GetFont(string? name, float pixelSize) => Get(name)?.GetFont(Math.Clamp(pixelSize, 1f, 512f));

    private FontSystem? Build(string name)
    {
        if (!_table.TryGetValue(name, out var files)) return null;
        var system = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
        var added = 0;
        foreach (var file in files)
        {
            var bytes = ReadFile(file);
            if (bytes == null)
            {
                FatalProblems.Report(DamagedFont, $"fonts/{file}: not found");
                continue;
            }
            try
            {
                system.AddFont(bytes);
                added++;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error($"Font file fonts/{file} could not be read: {ex.Message}");
                FatalProblems.Report(DamagedFont, $"fonts/{file}: {ex.Message}");
            }
        }
        if (added == 0)
        {
            Log.Error($"Font {name} has no readable file");
            system.Dispose();
            return null;
        }
        return system;
    }

    private byte[]? ReadFile(string file)
    {
        if (_files.TryGetValue(file, out var bytes)) return bytes;
        bytes = Content.ReadBytes("fonts/" + file);
        _files[file] = bytes;
        return bytes;
    }

    public void Dispose()
    {
        foreach (var s in _systems.Values) s?.Dispose();
        _systems.Clear();
    }
}
