/*
 * Composes two 1280x720 pictures from the sprites of a Sheet and saves them as PNG: a city laid
 * out on isometric cells and a battle laid out in free world units. At turns cells into world
 * units, a local ToScreen turns those into pixels with y flipped, and DrawSprite places the
 * picture by its pivot, while DrawUi works in pixels directly. There is no depth buffer, so the
 * order of the drawing calls decides what covers what. Sheet.Render throws on an unknown name, so
 * a sprite renamed elsewhere stops the run here.
 */
using SkiaSharp;

namespace Castellan.ArtGen;

/// <summary>
/// Developer aid: composes a city view and a battle view at 1280x720 from the generated sprites, with the
/// pivots and pixels per unit of the manifest, to judge scale, alignment and readability.
/// </summary>
public static class Mockup
{
    /// <summary>
    /// X and Y are the world position of the sprite's pivot, not of its corner or centre. Flip is
    /// honoured only by the battle loop; the city loop does not pass it on.
    /// </summary>
    private sealed record Placed(string Sprite, float X, float Y, bool Flip = false);

    public static void Write(Sheet sheet, string cityPath, string battlePath)
    {
        // city: road network of the start layout, a few buildings and props; camera centred near the crossroads
        var items = new List<Placed>();
        (string, int, int)[] roads =
        {
            ("RTurnUpRight", -9, 7), ("RStraightLeft", -9, 5), ("RStraightLeft", -9, 3), ("RStraightLeft", -9, 1), ("RStraightLeft", -9, -1),
            ("RStraightLeft", -9, -3), ("RStraightLeft", -9, -7), ("RStraightLeft", -9, -5), ("RStraightRight", -7, -9), ("RStraightRight", -5, -9),
            ("RStraightRight", -1, -9), ("RStraightRight", 1, -9), ("RStraightRight", 3, -9), ("RStraightRight", 5, -9), ("RTurnDownLeft", 7, -9),
            ("RStraightRight", -7, 7), ("RStraightLeft", 7, -7), ("RStraightLeft", 7, 1), ("RStraightLeft", 7, 3), ("RStraightLeft", 7, -1),
            ("RStraightRight", -1, 7), ("RStraightRight", 1, 7), ("RStraightRight", 3, 7), ("RStraightLeft", 7, 5), ("RStraightRight", 5, 7),
            ("RTurnUpLeft", 7, 7), ("RStraightRight", -11, -9), ("RTurnDownRight", -13, -9), ("RStraightLeft", -3, -15), ("RStraightLeft", -3, -13),
            ("RStraightLeft", -3, -11), ("RStraightLeft", -4, 9), ("RStraightLeft", -4, 11), ("RStraightEndRight", -13, -7), ("RStraightEndRight", 7, -5),
            ("RStraightEndRight", 7, -2), ("RStraightEndLeft", 9, -4), ("RStraightEndLeft", -5, 7), ("RStraightEndLeft", -2, 7), ("RStraightEndRight", -4, 13),
            ("TJunction2", -9, -9), ("TJunction3", -3, -9), ("TJunction2", -4, 7), ("TJunction1", 7, -4),
        };
        foreach (var (id, x, y) in roads) items.Add(At("roads/" + id, x, y));
        items.Add(At("roads/Torch", -14, 6));
        items.Add(At("buildings/CityHall", -2, -2));
        items.Add(At("buildings/BuildersHut", -6, 2));
        items.Add(At("buildings/Sawmill", 2, 3));
        items.Add(At("buildings/Storehouse", -7, -7));
        items.Add(At("buildings/Barracks", 3, -6));
        items.Add(At("buildings/Scaffold_3x3", -2, 3));
        items.Add(At("buildings/Watchtower", 10, 0));
        items.Add(At("props/Tree", -12, 2));
        items.Add(At("props/Mushroom", 10, -8));
        items.Add(At("props/Crystall", 4, 10));
        items.Add(At("props/Thorns", -12, -4));
        items.Add(At("props/Tree", 11, 4));
        using (var city = new SKBitmap(1280, 720))
        using (var c = new SKCanvas(city))
        {
            // At 64 pixels per unit the picture shows 1280 / 64 = 20 units across and 11.25 from
            // top to bottom, so half the height is 5.625.
            float ppu = 64; // screen pixels per world unit (camera orthographic size 5.6)
            var cam = new SKPoint(0, 0.3f);
            // World y grows upward and screen y downward, hence the minus. Cell (7, -9) lies at
            // world (8, -0.5) and lands at x = 640 + 8 * 64 = 1152, y = 360 + 0.8 * 64 = 411.2.
            SKPoint ToScreen(float wx, float wy) => new(640 + (wx - cam.X) * ppu, 360 - (wy - cam.Y) * ppu);
            var ground = sheet.Render("terrain/CityGround");
            // Passing 8 as the sprite's pixels per unit enlarges this picture 64 / 8 = 8 times,
            // where the 128 used for the other sprites halves them. It goes first because
            // everything else lies on it.
            DrawSprite(c, ground, 0, 0, 8, ppu, ToScreen);
            for (int x = -16; x < 14; x++)
            for (int y = -16; y < 14; y++)
            {
                var (wx, wy) = World(x, y);
                // Picks the grass variant from the cell alone, so the pattern is the same on every
                // run. Math.Abs is needed because % keeps the sign in C#: cell (-16, -16) gives
                // Abs(-48) % 3 = 0, while (-1, 0) would otherwise ask for "Grass_-1".
                DrawSprite(c, sheet.Render((x * 7 + y * 3) % 11 == 0 ? "tiles/Grass_3" : "tiles/Grass_" + Math.Abs(x + y * 2) % 3), wx, wy, 128, ppu, ToScreen);
                // Lays a second tile over the grass for cells -7 to 6 on both axes, a block of 14
                // by 14.
                if (x > -8 && x < 7 && y > -8 && y < 7) DrawSprite(c, sheet.Render("tiles/White"), wx, wy, 128, ppu, ToScreen);
            }
            // A higher Y is farther away, so it is painted first and nearer sprites overlap it.
            // The sort is stable: items with equal Y keep the order in which they were added.
            foreach (var p in items.OrderByDescending(p => p.Y))
                DrawSprite(c, sheet.Render(p.Sprite), p.X, p.Y, 128, ppu, ToScreen);
            // interface over it
            DrawUi(c, sheet.Render("ui/CurrencyPlate"), 120, 30, 200, 46);
            DrawUi(c, sheet.Render("icons/currency/Wood"), 40, 30, 52, 52);
            DrawUi(c, sheet.Render("ui/CurrencyPlate"), 340, 30, 200, 46);
            DrawUi(c, sheet.Render("icons/currency/Crystal"), 260, 30, 52, 52);
            DrawUi(c, sheet.Render("ui/CurrencyPlate"), 560, 30, 200, 46);
            DrawUi(c, sheet.Render("icons/currency/Premium"), 480, 30, 52, 52);
            // The y of Draw.Text is the baseline, not the middle: 40 puts 24-pixel digits roughly
            // in the middle of a plate centred on 30.
            Draw.Text(c, "1,250", 140, 40, 24, SKColors.White, Fonts.Body, SKTextAlign.Center, 4);
            DrawUi(c, sheet.Render("icons/BuildMenu"), 1210, 650, 90, 90);
            DrawUi(c, sheet.Render("ui/Badge"), 1240, 615, 40, 40);
            DrawUi(c, sheet.Render("icons/Battles"), 1100, 650, 90, 90);
            DrawUi(c, sheet.Render("ui/LabelFull"), 640, 175, 192, 56);
            Draw.Text(c, "Castellan", 610, 184, 22, SKColors.White, Fonts.Title, SKTextAlign.Center, 0);
            foreach (var (icon, x) in new[] { ("icons/actions/Information", 560), ("icons/actions/Upgrade", 640), ("icons/actions/CityHallAction", 720) })
                DrawUi(c, sheet.Render(icon), x, 470, 76, 76);
            Save(city, cityPath);
        }

        using (var battle = new SKBitmap(1280, 720))
        using (var c = new SKCanvas(battle))
        {
            float ppu = 110;
            // The camera sits at the world origin here, so the view reaches about 5.8 units to
            // either side and 3.3 up and down.
            SKPoint ToScreen(float wx, float wy) => new(640 + wx * ppu, 360 - wy * ppu);
            var tile = sheet.Render("terrain/BattleGround");
            for (float x = -8; x < 8; x += 2) for (float y = -5; y < 5; y += 2) DrawSprite(c, tile, x, y, 128, ppu, ToScreen);
            var units = new List<Placed>();
            // The fixed seed keeps the scatter of the player's units the same from run to run, so
            // two mock-ups can be compared.
            var rnd = new Random(3);
            string[] kinds = Units.Kinds;
            // i % 3 is the column and i / 3 the row, so i = 5 stands in column 2, row 1: x from
            // -1.6 to just under -1.3, y = -0.4. The i % 4 here and the loop over the fallen need
            // at least four entries in Units.Kinds.
            for (int i = 0; i < 9; i++) units.Add(new Placed($"units/{kinds[i % 4]}_Player_{(i % 3 == 0 ? "Attack1" : "Idle")}", -3.2f + (i % 3) * 0.8f + (float)rnd.NextDouble() * 0.3f, -1.2f + (i / 3) * 0.8f));
            for (int i = 0; i < 6; i++) units.Add(new Placed($"units/{kinds[(i + 1) % 4]}_Enemy_{(i % 2 == 0 ? "Attack2" : "Idle")}", 1.6f + (i % 2) * 0.8f, -1.2f + (i / 2) * 0.9f, Flip: true));
            units.Add(new Placed("units/BigKnight_Enemy_Idle", 3.6f, 0.2f, Flip: true));
            for (int i = 0; i < 4; i++) units.Add(new Placed($"units/{kinds[i]}_Enemy_Fallen", 3.5f + (i % 2) * 0.9f, -2.6f + (i / 2) * 0.5f));
            units.Add(new Placed("terrain/BattleRock", -5, 2)); units.Add(new Placed("terrain/BattleBush", 5, 2.4f)); units.Add(new Placed("terrain/BattleStump", -1, 2.8f));
            // These two effects are drawn before the units, so a unit standing on them covers
            // them; the arrow and the bolt come after the loop and lie on top.
            DrawSprite(c, sheet.Render("fx/ReviveMarker"), 3.95f, -2.4f, 128, ppu, ToScreen);
            DrawSprite(c, sheet.Render("fx/MoveCursor"), -1.2f, -0.2f, 128, ppu, ToScreen);
            foreach (var p in units.OrderByDescending(p => p.Y))
                DrawSprite(c, sheet.Render(p.Sprite), p.X, p.Y, 128, ppu, ToScreen, p.Flip, 0.56f);
            DrawSprite(c, sheet.Render("fx/Arrow"), 0, 0.3f, 128, ppu, ToScreen);
            DrawSprite(c, sheet.Render("fx/MagicBolt"), 0.6f, -0.6f, 128, ppu, ToScreen);
            DrawUi(c, sheet.Render("ui/JoystickBase"), 160, 560, 220, 220);
            DrawUi(c, sheet.Render("ui/JoystickKnob"), 190, 540, 100, 100);
            DrawUi(c, sheet.Render("ui/Pause"), 1230, 50, 72, 72);
            Save(battle, battlePath);
        }
    }

    /// <summary>
    /// One step in x moves half a unit right and a quarter up, one step in y half a unit left and a
    /// quarter up. A cell is thus a diamond 1 unit wide and 0.5 high, matching the 128 by 64 pixels
    /// of Sheet.WorldPpu.
    /// </summary>
    private static (float, float) World(int x, int y) => ((x - y) * 0.5f, (x + y) * 0.25f);

    private static Placed At(string sprite, int x, int y)
    {
        var (wx, wy) = World(x, y);
        return new Placed(sprite, wx, wy);
    }

    private static void DrawSprite(SKCanvas c, Rendered r, float wx, float wy, float spritePpu, float screenPpu,
        Func<float, float, SKPoint> toScreen, bool flip = false, float scale = 1)
    {
        var p = toScreen(wx, wy);
        // Converts sprite pixels to screen pixels. A battle unit gets 110 / 128 * 0.56, about
        // 0.48, so 100 sprite pixels become 48 on screen.
        float k = screenPpu / spritePpu * scale;
        float w = r.Bitmap.Width * k, h = r.Bitmap.Height * k;
        // PivotY is measured from the bottom but the canvas counts from the top, hence 1 - PivotY.
        float left = p.X - r.PivotX * w, top = p.Y - (1 - r.PivotY) * h;
        // Only the temporary image is disposed. The bitmap belongs to the sheet's cache and is
        // drawn again for later tiles.
        using var img = SKImage.FromBitmap(r.Bitmap);
        c.Save();
        // Mirrors about the vertical line through the pivot (x becomes 2 * p.X - x), so a flipped
        // unit keeps its feet in place. Save and Restore keep the mirroring from reaching later
        // sprites.
        if (flip) { c.Translate(p.X, 0); c.Scale(-1, 1); c.Translate(-p.X, 0); }
        c.DrawImage(img, SKRect.Create(left, top, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        c.Restore();
    }

    /// <summary>
    /// Centres the picture on (cx, cy) and stretches it to exactly w by h, ignoring both its pivot
    /// and its proportions.
    /// </summary>
    private static void DrawUi(SKCanvas c, Rendered r, float cx, float cy, float w, float h)
    {
        using var img = SKImage.FromBitmap(r.Bitmap);
        c.DrawImage(img, SKRect.Create(cx - w / 2, cy - h / 2, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
    }

    /// <summary>
    /// The folder must exist, as WriteAllBytes does not create it; Program.Main does so before
    /// calling Write. An existing picture is overwritten.
    /// </summary>
    private static void Save(SKBitmap b, string path)
    {
        using var data = b.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(path, data.ToArray());
        Console.WriteLine("mock-up: " + path);
    }
}
