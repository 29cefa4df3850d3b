using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Castellan.Bench;

/// <summary>
/// A plain program of the window library, without the engine or the game: it opens a window of the recorded frame's
/// size and draws, every frame, the sprites a frame of the game drew (written down by the game's --draw-record, with
/// the pixels of their textures) in one sprite batch, as fast as it goes, writing each frame's start to a log. What
/// it costs is what presenting those sprites and pixels costs, and nothing else.
/// </summary>
public sealed class PlainSprites : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly string _recordPath;
    private readonly int _frames;
    private readonly StreamWriter _log;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private SpriteBatch? _batch;
    private Texture2D[] _textures = Array.Empty<Texture2D>();
    private readonly List<(int Texture, Rectangle? Destination, Rectangle? Source, Vector2 Position, Vector2 Origin, Vector2 Scale, Color Color, float Rotation, SpriteEffects Effects)> _sprites = new();
    private int _drawn;

    public int SpriteCount => _sprites.Count;

    public PlainSprites(string recordPath, int frames, string logPath)
    {
        _recordPath = recordPath;
        _frames = frames;
        _log = new StreamWriter(logPath);
        using var file = new BinaryReader(File.OpenRead(recordPath));
        int width = file.ReadInt32(), height = file.ReadInt32();
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        using var file = new BinaryReader(File.OpenRead(_recordPath));
        file.ReadInt32();
        file.ReadInt32();
        _textures = new Texture2D[file.ReadInt32()];
        for (int t = 0; t < _textures.Length; t++)
        {
            int w = file.ReadInt32(), h = file.ReadInt32();
            var pixels = new Color[w * h];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color { PackedValue = file.ReadUInt32() };
            _textures[t] = new Texture2D(GraphicsDevice, w, h);
            _textures[t].SetData(pixels);
        }
        int count = file.ReadInt32();
        for (int i = 0; i < count; i++)
        {
            int texture = file.ReadInt32();
            var destination = ReadRectangle(file);
            var source = ReadRectangle(file);
            var position = new Vector2(file.ReadSingle(), file.ReadSingle());
            var origin = new Vector2(file.ReadSingle(), file.ReadSingle());
            var scale = new Vector2(file.ReadSingle(), file.ReadSingle());
            var color = new Color { PackedValue = file.ReadUInt32() };
            float rotation = file.ReadSingle();
            var effects = (SpriteEffects)file.ReadInt32();
            _sprites.Add((texture, destination, source, position, origin, scale, color, rotation, effects));
        }
    }

    private static Rectangle? ReadRectangle(BinaryReader file) =>
        file.ReadBoolean() ? new Rectangle(file.ReadInt32(), file.ReadInt32(), file.ReadInt32(), file.ReadInt32()) : null;

    protected override void Draw(GameTime gameTime)
    {
        double start = _clock.Elapsed.TotalMilliseconds;
        GraphicsDevice.Clear(Color.Black);
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var s in _sprites)
        {
            var texture = _textures[s.Texture];
            if (s.Destination is { } d) _batch.Draw(texture, d, s.Source, s.Color, s.Rotation, s.Origin, s.Effects, 0f);
            else _batch.Draw(texture, s.Position, s.Source, s.Color, s.Rotation, s.Origin, s.Scale, s.Effects, 0f);
        }
        _batch.End();
        base.Draw(gameTime);
        _log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{start:F3} {_clock.Elapsed.TotalMilliseconds:F3}"));
        if (++_drawn >= _frames) Exit();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) _log.Dispose();
        base.Dispose(disposing);
    }

    /// <summary>"plain-sprites RECORD FRAMES LOG": draws the recorded sprites for FRAMES frames.</summary>
    public static int Run(string[] args)
    {
        using var game = new PlainSprites(args[0], int.Parse(args[1], CultureInfo.InvariantCulture), args[2]);
        game.Run();
        return 0;
    }
}
