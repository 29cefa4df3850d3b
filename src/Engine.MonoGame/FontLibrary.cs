using System.Text.Json;
using FontStashSharp;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// The game's fonts, from the committed files named in "fonts/fonts.json":
/// {"default": name, "withoutBold": [file, ...], "fonts": {name: {"files": [file, ...], "bold": [file, ...]}}}. Each
/// name is one font system whose files act as fallbacks in order (the first file that has a glyph draws it), so a
/// Latin face followed by a CJK face covers Chinese. Bold text of a name uses its "bold" files (its plain files when
/// it has none, the face being heavy already); a file listed in "withoutBold" (a face with no bold of its own) is
/// widened glyph by glyph in a bold chain (<see cref="SyntheticBoldSource"/>). Only files of the content folder are
/// used, never the system's fonts. An unknown name gives the default font (logged once). Measuring and layout need
/// no graphics device.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string TablePath = "fonts/fonts.json";

    private readonly Dictionary<string, string[]> _table = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> _boldTable = new(StringComparer.Ordinal);
    private readonly HashSet<string> _withoutBold = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, bool), FontSystem?> _systems = new();
    private readonly Dictionary<string, byte[]?> _files = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private sealed class TableFile
    {
        public string? Default;
        public string[]? WithoutBold;
        public Dictionary<string, Entry>? Fonts;
    }

    private sealed class Entry
    {
        public string[]? Files;
        public string[]? Bold;
    }

    public FontLibrary()
    {
        var table = Content.Exists(TablePath) ? Content.LoadJson<TableFile>(TablePath) : null;
        if (table == null)
        {
            Log.Error($"Font table {TablePath} is missing or unreadable: text is not drawn");
            DefaultName = string.Empty;
            return;
        }
        foreach (var (name, entry) in table.Fonts ?? new())
        {
            if (entry?.Files is not { Length: > 0 } files) continue;
            _table[name] = files;
            _boldTable[name] = entry.Bold is { Length: > 0 } bold ? bold : files;
        }
        foreach (var file in table.WithoutBold ?? Array.Empty<string>()) _withoutBold.Add(file);
        DefaultName = table.Default != null && _table.ContainsKey(table.Default) ? table.Default : _table.Keys.FirstOrDefault() ?? string.Empty;
    }

    /// <summary>The name of the font used for an empty or unknown name.</summary>
    public string DefaultName { get; }

    public IReadOnlyCollection<string> Names => _table.Keys;

    /// <summary>The font system for a name (empty or unknown: the default), plain or bold, or null when no font could be loaded.</summary>
    public FontSystem? Get(string? name, bool bold = false)
    {
        if (string.IsNullOrEmpty(name)) name = DefaultName;
        else if (!_table.ContainsKey(name))
        {
            if (_reported.Add(name)) Log.Warning($"Font not found: {name}; using {DefaultName}");
            name = DefaultName;
        }
        if (_systems.TryGetValue((name, bold), out var system)) return system;
        system = Build(name, bold);
        _systems[(name, bold)] = system;
        return system;
    }

    /// <summary>The font of a name at a pixel size, plain or bold.</summary>
    public DynamicSpriteFont? GetFont(string? name, float pixelSize, bool bold = false) => Get(name, bold)?.GetFont(Math.Clamp(pixelSize, 1f, 512f));

    /// <summary>The files a bold text of a name is drawn with, and which of them are widened (their face has no bold).</summary>
    public IReadOnlyList<(string file, bool widened)> BoldFiles(string? name)
    {
        if (string.IsNullOrEmpty(name) || !_boldTable.ContainsKey(name)) name = DefaultName;
        return _boldTable.TryGetValue(name, out var files) ? files.Select(f => (f, _withoutBold.Contains(f))).ToList() : new();
    }

    private FontSystem? Build(string name, bool bold)
    {
        if (!(bold ? _boldTable : _table).TryGetValue(name, out var files)) return null;
        var settings = new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 };
        var widened = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        if (bold)
        {
            foreach (var file in files)
                if (_withoutBold.Contains(file) && ReadFile(file) is { } data) widened.Add(data);
            if (widened.Count > 0)
                settings.FontLoader = new BoldFontLoader(new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader(
                    new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpSettings
                    {
                        KernelWidth = settings.KernelWidth,
                        KernelHeight = settings.KernelHeight,
                        UseOldRasterizer = settings.StbTrueTypeUseOldRasterizer,
                    }), widened);
        }
        var system = new FontSystem(settings);
        var added = 0;
        foreach (var file in files)
        {
            var bytes = ReadFile(file);
            if (bytes == null) continue;
            try
            {
                system.AddFont(bytes);
                added++;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error($"Font file fonts/{file} could not be read: {ex.Message}");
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
