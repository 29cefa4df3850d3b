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
    public const string DamagedFont = "游戏的字体文件已损坏或缺失，游戏无法启动。请重新安装游戏。";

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
            FatalProblems.Report(DamagedFont, $"{TablePath}: missing or unreadable");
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
            if (bytes == null)
            {
                FatalProblems.Report(DamagedFont, $"fonts/{file}: not found");
                continue;
            }
            if (DamageOf(file, bytes) is { } damage)
            {
                Log.Error($"Font file fonts/{file} is damaged: {damage}");
                FatalProblems.Report(DamagedFont, $"fonts/{file}: {damage}");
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

    /// <summary>
    /// Why a font file is damaged, or null: the font reader takes a cut or garbled file without complaint and
    /// draws nothing, so the table directory is checked first (every table inside the file, every checksum right).
    /// </summary>
    public static string? WhyDamaged(byte[] bytes)
    {
        static uint U32(byte[] b, long at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
        if (bytes.Length < 12) return "too short for a font";
        var version = U32(bytes, 0);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) return "not a TrueType or OpenType font";
        int tables = bytes[4] << 8 | bytes[5];
        if (tables == 0 || 12 + 16L * tables > bytes.Length) return "the table directory is cut off";
        for (var i = 0; i < tables; i++)
        {
            long record = 12 + 16L * i;
            var tag = System.Text.Encoding.ASCII.GetString(bytes, (int)record, 4);
            uint checksum = U32(bytes, record + 4), offset = U32(bytes, record + 8), length = U32(bytes, record + 12);
            if ((long)offset + length > bytes.Length) return $"table '{tag}' lies past the end of the file";
            uint sum = 0;
            long end = offset + length, whole = offset + (length & ~3u);
            for (long at = offset; at < whole; at += 4) sum += U32(bytes, at);
            uint last = 0;
            for (long at = whole; at < whole + 4; at++) last = last << 8 | (at < end ? bytes[at] : 0u);
            sum += last;
            // The head table's checksum is taken with its whole-file adjustment (bytes 8..11) as zero.
            if (tag == "head" && length >= 12) sum -= U32(bytes, offset + 8);
            if (sum != checksum) return $"table '{tag}' does not match its checksum";
        }
        return null;
    }

    /// <summary>What is wrong with a font file, worked out once per file: the fallback face stands in every
    /// chain, plain and bold, and its tables are megabytes to sum.</summary>
    private string? DamageOf(string file, byte[] bytes)
    {
        if (!_damage.TryGetValue(file, out var damage)) _damage[file] = damage = WhyDamaged(bytes);
        return damage;
    }

    private readonly Dictionary<string, string?> _damage = new(StringComparer.Ordinal);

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
