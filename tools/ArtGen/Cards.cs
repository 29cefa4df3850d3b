/*
 * Registers a padlocked picture for each building in the footprint table except the broken city
 * walls. Inside the paint callback the sheet renders the normal sprite by name, so that art has to
 * be registered under the same id by then.
 */
using SkiaSharp;

namespace Castellan.ArtGen;

/// <summary>Build-menu pictures of buildings that cannot be built yet: a dimmed, cool-toned copy with a padlock.</summary>
public static class Cards
{
    public const int Size = 220;

    public static void AddAll(Sheet sheet)
    {
        foreach (var (id, _, _) in Buildings.Footprints)
        {
            if (id == "BrokenCityWalls") continue;
            string src = "buildings/" + id;
            sheet.AddUi($"buildings/{id}_Locked", Size, Size, (c, r) => Locked(c, sheet.Render(src).Bitmap));
        }
    }

    private static void Locked(SKCanvas c, SKBitmap building)
    {
        // The smaller ratio keeps the whole building visible with 8 pixels free per side: 440 by
        // 300 becomes 204 by 139.
        float scale = Math.Min((Size - 16f) / building.Width, (Size - 16f) / building.Height);
        float w = building.Width * scale, h = building.Height * scale;
        var dst = SKRect.Create((Size - w) / 2, (Size - h) / 2, w, h);
        // greyscale, darkened and tinted toward a cool slate
        float[] m =
        {
            0.21f * 0.55f, 0.72f * 0.55f, 0.07f * 0.55f, 0, 0.10f,
            0.21f * 0.55f, 0.72f * 0.55f, 0.07f * 0.55f, 0, 0.10f,
            0.21f * 0.60f, 0.72f * 0.60f, 0.07f * 0.60f, 0, 0.15f,
            0, 0, 0, 1, 0,
        };
        // The alpha row passes transparency through unchanged, while white comes out as 0.65,
        // 0.65, 0.75.
        using var paint = new SKPaint { IsAntialias = true, ColorFilter = SKColorFilter.CreateColorMatrix(m) };
        using var img = SKImage.FromBitmap(building);
        c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        Icons.Padlock(c, Size / 2f, Size / 2f + 8, 34);
    }
}
