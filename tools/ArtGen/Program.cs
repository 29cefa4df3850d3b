/*
 * Runs the art generator from the command line: Main reads the options, registers the sprite
 * definitions in one Sheet and then does one job. A check comes first and needs no sheet, a
 * mock-up beats a preview, and only without any of them is the output folder emptied and
 * rewritten. Preview lays rendered sprites out in rows on a single labelled picture.
 */
using SkiaSharp;

namespace Castellan.ArtGen;

/// <summary>
/// Draws all of the game's art into content/art/ (one PNG per sprite plus sprites.json and the rich-text atlases).
/// Usage: dotnet run --project tools/ArtGen [-- --out DIR] [--preview FILE.png [--only PREFIX]] [--mockup DIR] [--check]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = FindRepoRoot();
        string outDir = Path.Combine(root, "content", "art");
        string? preview = null, only = null, mockup = null;
        // An option that takes a value consumes the next argument through ++i. Unknown arguments,
        // and such an option at the very end, are skipped silently.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = Path.GetFullPath(args[++i]);
            else if (args[i] == "--preview" && i + 1 < args.Length) preview = Path.GetFullPath(args[++i]);
            else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == "--mockup" && i + 1 < args.Length) mockup = Path.GetFullPath(args[++i]);
        }
        // Has to come before any text is drawn, because Fonts keeps the first typeface it loads.
        Fonts.Root = Path.Combine(root, "content", "fonts");
        // Any result other than 0 from Check.Run becomes exit code 1.
        if (args.Contains("--check")) return Check.Run(Path.Combine(root, "content")) == 0 ? 0 : 1;

        var sheet = new Sheet();
        // Sheet.Add throws on a duplicate name. The order of definitions is also their order in
        // the manifest and the preview.
        Buildings.AddAll(sheet);
        Cards.AddAll(sheet);
        Ground.AddAll(sheet);
        Units.AddAll(sheet);
        Icons.AddAll(sheet);
        Ui.AddAll(sheet);

        if (mockup != null)
        {
            Directory.CreateDirectory(mockup);
            Mockup.Write(sheet, Path.Combine(mockup, "city.png"), Path.Combine(mockup, "battle.png"));
            return 0;
        }
        if (preview != null)
        {
            Preview.Write(sheet, preview, only);
            return 0;
        }

        // start from an empty folder so renamed sprites leave nothing behind (README.md is kept)
        if (Directory.Exists(outDir))
        {
            foreach (var f in Directory.GetFiles(outDir, "*.png", SearchOption.AllDirectories)) File.Delete(f);
            foreach (var f in Directory.GetFiles(outDir, "*.json", SearchOption.AllDirectories)) File.Delete(f);
        }
        // The deletion above covers PNG and JSON files in all subfolders of outDir, so writing,
        // including RichText's own folder, has to come after it.
        Directory.CreateDirectory(outDir);
        long bytes = sheet.WriteAll(outDir);
        RichText.Write(outDir);
        // The count leaves out aliases, and the size leaves out the rich-text atlases and the
        // manifest.
        Console.WriteLine($"ArtGen: {sheet.Defs.Count} sprites, {bytes / 1024} KiB of PNG in {outDir}");
        return 0;
    }

    /// <summary>
    /// Climbs from the program's folder to the first parent holding the solution file, then tries
    /// again from the current directory. If both reach the drive root, the current directory itself
    /// is used.
    /// </summary>
    private static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Castellan.sln"))) dir = dir.Parent;
        if (dir == null)
        {
            dir = new DirectoryInfo(Directory.GetCurrentDirectory());
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Castellan.sln"))) dir = dir.Parent;
        }
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }
}

/// <summary>Developer aid: all (or some) sprites on one grass-coloured contact sheet.</summary>
public static class Preview
{
    public static void Write(Sheet sheet, string path, string? only)
    {
        var defs = sheet.Defs.Where(d => only == null || d.Name.StartsWith(only)).ToList();
        // Everything is rendered before the layout, since trimming changes the sizes. The bitmaps
        // stay in the sheet's cache and are not disposed here.
        var imgs = defs.Select(d => (d.Name, sheet.Render(d.Name).Bitmap)).ToList();
        int width = 1600, x = 0, y = 0, rowH = 0;
        var pos = new List<(int, int)>();
        foreach (var (_, b) in imgs)
        {
            // Starts a new row when the sprite would cross the right edge: x = 1500 with a width
            // of 150 gives 1650 > 1600. The 18 pixels leave room for the name, whose baseline is
            // 12 below the sprite.
            if (x + b.Width > width) { x = 0; y += rowH + 18; rowH = 0; }
            pos.Add((x, y)); x += b.Width + 8; rowH = Math.Max(rowH, b.Height);
        }
        // With no matching sprite this is still a valid picture, 1600 by 20.
        using var outBmp = new SKBitmap(width, y + rowH + 20);
        using var c = new SKCanvas(outBmp);
        c.Clear(new SKColor(120, 160, 80));
        using var font = new SKFont(SKTypeface.Default, 11);
        using var tp = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        for (int i = 0; i < imgs.Count; i++)
        {
            var (n, b) = imgs[i];
            c.DrawBitmap(b, pos[i].Item1, pos[i].Item2);
            c.DrawText(n, pos[i].Item1, pos[i].Item2 + b.Height + 12, font, tp);
        }
        using var data = outBmp.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(path, data.ToArray());
        Console.WriteLine($"preview of {imgs.Count} sprites: {path}");
    }
}
