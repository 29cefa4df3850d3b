using System.Text.Json;
using SkiaSharp;

namespace Castellan.ArtGen;

/// <summary>One picture the generator draws: its name (group/name), size, pivot and how to draw it.</summary>
public sealed record SpriteDef(
    string Name,
    int Width,
    int Height,
    float PivotX,
    float PivotY,
    float PixelsPerUnit,
    int[]? Border,
    Action<SKCanvas, Random> Draw,
    bool Trim = false);

/// <summary>A drawn picture after trimming: pixels and the pivot in 0..1 (y from the bottom).</summary>
public sealed record Rendered(SKBitmap Bitmap, float PivotX, float PivotY);

/// <summary>Collects the sprite definitions and writes the PNG files and the manifest.</summary>
public sealed class Sheet
{
    /// <summary>One isometric grid cell is 1 world unit wide: 128 px wide, 64 px high.</summary>
    public const float WorldPpu = 128f;

    /// <summary>Interface pictures are drawn at the size they are shown on a 1280x720 canvas.</summary>
    public const float UiPpu = 100f;

    private readonly List<SpriteDef> _defs = new();
    private readonly Dictionary<string, Rendered> _rendered = new();

    public IReadOnlyList<SpriteDef> Defs => _defs;

    public void Add(SpriteDef def)
    {
        if (_defs.Any(d => d.Name == def.Name))
            throw new InvalidOperationException($"Sprite '{def.Name}' is defined twice.");
        _defs.Add(def);
    }

    /// <summary>A world sprite standing on an isometric footprint: pivot at the footprint's bottom corner.</summary>
    public void AddIso(string name, Iso iso, Action<SKCanvas, Random> draw) =>
        Add(new SpriteDef(name, iso.W, iso.H, iso.PivotX, iso.PivotY, WorldPpu, null, draw, Trim: true));

    /// <summary>A world sprite with a free pivot (units, effects).</summary>
    public void AddWorld(string name, int w, int h, float px, float py, Action<SKCanvas, Random> draw, bool trim = true) =>
        Add(new SpriteDef(name, w, h, px, py, WorldPpu, null, draw, trim));

    /// <summary>An interface picture, centred pivot; border (l, b, r, t) for 9-slice pieces.</summary>
    public void AddUi(string name, int w, int h, Action<SKCanvas, Random> draw, int[]? border = null) =>
        Add(new SpriteDef(name, w, h, 0.5f, 0.5f, UiPpu, border, draw));

    /// <summary>Renders a sprite once (cached) so that other pictures can reuse it (cards, atlases).</summary>
    public Rendered Render(string name)
    {
        if (_rendered.TryGetValue(name, out var done)) return done;
        var def = _defs.FirstOrDefault(d => d.Name == name)
                  ?? throw new InvalidOperationException($"No sprite named '{name}'.");
        var bmp = new SKBitmap(new SKImageInfo(def.Width, def.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            def.Draw(canvas, new Random(StableHash(def.Name)));
        }
        var result = new Rendered(bmp, def.PivotX, def.PivotY);
        if (def.Trim) result = TrimTransparent(result, def.Name);
        _rendered[name] = result;
        return result;
    }

    /// <summary>Crops empty margins (keeping 2 px) and moves the pivot with the picture.</summary>
    private static Rendered TrimTransparent(Rendered r, string name)
    {
        var b = r.Bitmap;
        int minX = b.Width, minY = b.Height, maxX = -1, maxY = -1;
        for (int y = 0; y < b.Height; y++)
        for (int x = 0; x < b.Width; x++)
        {
            if (b.GetPixel(x, y).Alpha < 3) continue;
            if (x < minX) minX = x; if (x > maxX) maxX = x;
            if (y < minY) minY = y; if (y > maxY) maxY = y;
        }
        if (maxX < 0) return r;
        if (minY <= 0) Console.WriteLine($"warning: '{name}' touches the top edge; give it more room.");
        if (minX <= 0 || maxX >= b.Width - 1) Console.WriteLine($"warning: '{name}' touches a side edge.");
        minX = Math.Max(0, minX - 2); minY = Math.Max(0, minY - 2);
        maxX = Math.Min(b.Width - 1, maxX + 2); maxY = Math.Min(b.Height - 1, maxY + 2);
        float pivotPxX = r.PivotX * b.Width, pivotPxYFromTop = (1 - r.PivotY) * b.Height;
        // the pivot always stays inside the picture
        minX = Math.Min(minX, Math.Max(0, (int)MathF.Floor(pivotPxX)));
        maxX = Math.Max(maxX, Math.Min(b.Width - 1, (int)MathF.Ceiling(pivotPxX)));
        minY = Math.Min(minY, Math.Max(0, (int)MathF.Floor(pivotPxYFromTop) - 1));
        maxY = Math.Max(maxY, Math.Min(b.Height - 1, (int)MathF.Ceiling(pivotPxYFromTop)));
        int w = maxX - minX + 1, h = maxY - minY + 1;
        var crop = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        b.ExtractSubset(crop, new SKRectI(minX, minY, maxX + 1, maxY + 1));
        var copy = crop.Copy();
        crop.Dispose();
        b.Dispose();
        return new Rendered(copy, (pivotPxX - minX) / w, 1 - (pivotPxYFromTop - minY) / h);
    }

    public static int StableHash(string s)
    {
        unchecked
        {
            int h = 23;
            foreach (var ch in s) h = h * 31 + ch;
            return h & 0x7fffffff;
        }
    }

    /// <summary>Writes every sprite as its own PNG (straight alpha) and the manifest sprites.json.</summary>
    public long WriteAll(string outDir)
    {
        long total = 0;
        var entries = new List<Dictionary<string, object>>();
        foreach (var def in _defs)
        {
            var rendered = Render(def.Name);
            var bmp = rendered.Bitmap;
            var file = def.Name + ".png";
            var path = Path.Combine(outDir, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            total += WritePng(bmp, path);
            var e = new Dictionary<string, object>
            {
                ["name"] = def.Name,
                ["file"] = file,
                ["width"] = bmp.Width,
                ["height"] = bmp.Height,
                ["pivot"] = new[] { Round(rendered.PivotX), Round(rendered.PivotY) },
                ["pixelsPerUnit"] = def.PixelsPerUnit,
            };
            if (def.Border != null) e["border"] = def.Border;
            entries.Add(e);
        }

        foreach (var (alias, target) in Aliases.All())
        {
            var src = entries.FirstOrDefault(e => (string)e["name"] == target)
                      ?? throw new InvalidOperationException($"Alias '{alias}' names the unknown sprite '{target}'.");
            if (entries.Any(e => (string)e["name"] == alias)) throw new InvalidOperationException($"Alias '{alias}' is also a sprite.");
            var copy = new Dictionary<string, object>(src) { ["name"] = alias, ["aliasOf"] = target };
            entries.Add(copy);
        }

        var manifest = new Dictionary<string, object>
        {
            ["version"] = 1,
            ["cellWidthUnits"] = 1,
            ["cellHeightUnits"] = 0.5,
            ["sprites"] = entries,
        };
        File.WriteAllText(Path.Combine(outDir, "sprites.json"),
            JsonSerializer.Serialize(manifest, new JsonSerializerOptions { WriteIndented = true }) + "\n");
        return total;
    }

    private static float Round(float v) => MathF.Round(v, 5);

    /// <summary>PNG stores straight (unpremultiplied) alpha; Skia converts from its premultiplied surface.</summary>
    public static long WritePng(SKBitmap bmp, string path)
    {
        using var unpremul = new SKBitmap(new SKImageInfo(bmp.Width, bmp.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var src = bmp.PeekPixels())
        using (var dst = unpremul.PeekPixels())
            if (!src.ReadPixels(dst)) throw new InvalidOperationException("Could not unpremultiply " + path);
        using var pixmap = unpremul.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
                         ?? throw new InvalidOperationException("Could not encode " + path);
        using (var fs = File.Create(path)) data.SaveTo(fs);
        return data.Size;
    }
}
