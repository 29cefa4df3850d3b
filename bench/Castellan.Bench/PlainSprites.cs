/*
 * Replays a recorded frame from a binary file and logs the time of each repetition. The file is
 * opened twice: the constructor reads only the window size, which the graphics manager is given at
 * once, and LoadContent, once a device exists, reads the rest into the state, texture, mesh and
 * sprite tables. Draw then walks the sprite list in recorded order, looking up the other tables by
 * index, until the wanted number of frames is reached and it asks the game loop to exit. The reads
 * have no markers to resynchronise on, so their order and types are the file format.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Castellan.Bench;

/// <summary>
/// A plain program of the window library, without the engine or the game: it opens a window of the recorded frame's
/// size and draws, every frame, the sprites a frame of the game drew (written down by the game's --draw-record, with
/// the pixels of every level of their textures, and the blend and sampling each was drawn with) in sprite batches,
/// one for each run of sprites drawn alike, as fast as it goes, writing each frame's start to a log. What
/// it costs is what presenting those sprites and pixels costs, and nothing else.
/// </summary>
public sealed class PlainSprites : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly string _recordPath;
    private readonly int _frames;
    private readonly StreamWriter _log;
    /// <summary>
    /// Starts when the object is constructed, so the log's times include loading before the first
    /// frame.
    /// </summary>
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private SpriteBatch? _batch;
    private Texture2D[] _textures = Array.Empty<Texture2D>();
    private (BlendState Blend, SamplerState Sampler)[] _states = Array.Empty<(BlendState, SamplerState)>();
    private readonly List<(VertexPositionTexture[] Vertices, int[] Triangles, Vector3 Diffuse, float Alpha, Matrix Projection)> _meshes = new();
    private BasicEffect? _effect;
    /// <summary>
    /// In list order, which is also drawing order. Mesh is one-based: 0 means an ordinary sprite, 3
    /// means _meshes[2]. Texture and State are zero-based indexes.
    /// </summary>
    private readonly List<(int Texture, int State, int Mesh, Rectangle? Destination, Rectangle? Source, Vector2 Position, Vector2 Origin, Vector2 Scale, Color Color, float Rotation, SpriteEffects Effects)> _sprites = new();
    private int _drawn;

    public int SpriteCount => _sprites.Count;

    public PlainSprites(string recordPath, int frames, string logPath)
    {
        _recordPath = recordPath;
        _frames = frames;
        _log = new StreamWriter(logPath);
        // This reader closes when the constructor returns, so LoadContent starts again from the
        // first byte.
        using var file = new BinaryReader(File.OpenRead(recordPath));
        int width = file.ReadInt32(), height = file.ReadInt32();
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // Together with vertical sync switched off above, this lets frames follow each other
        // without waiting for a timer or the display.
        IsFixedTimeStep = false;
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        using var file = new BinaryReader(File.OpenRead(_recordPath));
        // Skips the width and height that the constructor has already used.
        file.ReadInt32();
        file.ReadInt32();
        _states = new (BlendState, SamplerState)[file.ReadInt32()];
        for (int s = 0; s < _states.Length; s++)
        {
            // Initialisers run in the order they are written, so reordering these lines, or the
            // sampler's below, would assign recorded values to the wrong properties.
            var blend = new BlendState
            {
                ColorBlendFunction = (BlendFunction)file.ReadInt32(),
                ColorSourceBlend = (Blend)file.ReadInt32(),
                ColorDestinationBlend = (Blend)file.ReadInt32(),
                AlphaBlendFunction = (BlendFunction)file.ReadInt32(),
                AlphaSourceBlend = (Blend)file.ReadInt32(),
                AlphaDestinationBlend = (Blend)file.ReadInt32(),
            };
            var sampler = new SamplerState
            {
                Filter = (TextureFilter)file.ReadInt32(),
                AddressU = (TextureAddressMode)file.ReadInt32(),
                AddressV = (TextureAddressMode)file.ReadInt32(),
                AddressW = (TextureAddressMode)file.ReadInt32(),
                MaxMipLevel = file.ReadInt32(),
                MipMapLevelOfDetailBias = file.ReadSingle(),
            };
            _states[s] = (blend, sampler);
        }
        _textures = new Texture2D[file.ReadInt32()];
        for (int t = 0; t < _textures.Length; t++)
        {
            int w = file.ReadInt32(), h = file.ReadInt32(), levels = file.ReadInt32();
            _textures[t] = new Texture2D(GraphicsDevice, w, h, levels > 1, SurfaceFormat.Color);
            for (int level = 0; level < levels; level++)
            {
                // Each level halves both sides but never goes below one pixel: a 256 by 64 texture
                // at level 7 is 2 by 1, because 64 >> 7 is 0 and is raised to 1.
                var pixels = new Color[Math.Max(1, w >> level) * Math.Max(1, h >> level)];
                for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color { PackedValue = file.ReadUInt32() };
                // The level's pixels are read above even when the texture has no such level,
                // because skipping the read would leave the reader in the middle of the pixel
                // data. A 4 by 4 texture with mipmaps has three levels, so a fourth in the record
                // is read and dropped.
                if (level < _textures[t].LevelCount) _textures[t].SetData(level, null, pixels, 0, pixels.Length);
            }
        }
        int meshes = file.ReadInt32();
        for (int m = 0; m < meshes; m++)
        {
            var vertices = new VertexPositionTexture[file.ReadInt32()];
            for (int v = 0; v < vertices.Length; v++)
                vertices[v] = new VertexPositionTexture(new Vector3(file.ReadSingle(), file.ReadSingle(), file.ReadSingle()), new Vector2(file.ReadSingle(), file.ReadSingle()));
            var triangles = new int[file.ReadInt32()];
            for (int t = 0; t < triangles.Length; t++) triangles[t] = file.ReadInt32();
            var diffuse = new Vector3(file.ReadSingle(), file.ReadSingle(), file.ReadSingle());
            float alpha = file.ReadSingle();
            var f = new float[16];
            for (int k = 0; k < 16; k++) f[k] = file.ReadSingle();
            // The sixteen floats fill the matrix row by row, M11 to M14 first.
            var projection = new Matrix(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
            _meshes.Add((vertices, triangles, diffuse, alpha, projection));
        }
        // One effect serves all meshes; DrawMesh overwrites its texture, colour, alpha and
        // matrices each time. Vertex colour stays off because the vertices carry only a position
        // and a texture coordinate.
        _effect = new BasicEffect(GraphicsDevice) { TextureEnabled = true, LightingEnabled = false, VertexColorEnabled = false };
        int count = file.ReadInt32();
        for (int i = 0; i < count; i++)
        {
            int texture = file.ReadInt32();
            int state = file.ReadInt32();
            int mesh = file.ReadInt32();
            var destination = ReadRectangle(file);
            var source = ReadRectangle(file);
            var position = new Vector2(file.ReadSingle(), file.ReadSingle());
            var origin = new Vector2(file.ReadSingle(), file.ReadSingle());
            var scale = new Vector2(file.ReadSingle(), file.ReadSingle());
            var color = new Color { PackedValue = file.ReadUInt32() };
            float rotation = file.ReadSingle();
            var effects = (SpriteEffects)file.ReadInt32();
            _sprites.Add((texture, state, mesh, destination, source, position, origin, scale, color, rotation, effects));
        }
    }

    /// <summary>
    /// Must be called with no sprite batch open. It sets the device states itself, since an earlier
    /// batch leaves its own behind. World and view are identity, so the recorded projection alone
    /// places the vertices.
    /// </summary>
    private void DrawMesh((VertexPositionTexture[] Vertices, int[] Triangles, Vector3 Diffuse, float Alpha, Matrix Projection) m, Texture2D texture)
    {
        var effect = _effect!;
        effect.Texture = texture;
        effect.DiffuseColor = m.Diffuse;
        effect.Alpha = m.Alpha;
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = m.Projection;
        GraphicsDevice.BlendState = BlendState.AlphaBlend;
        GraphicsDevice.DepthStencilState = DepthStencilState.None;
        GraphicsDevice.RasterizerState = RasterizerState.CullNone;
        GraphicsDevice.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            // Three indexes make a triangle, so 6 indexes are drawn as 2 triangles.
            GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, m.Vertices, 0, m.Vertices.Length, m.Triangles, 0, m.Triangles.Length / 3);
        }
    }

    /// <summary>
    /// A flag byte comes first, and the four integers follow only when it is true, so an absent
    /// rectangle takes one byte.
    /// </summary>
    private static Rectangle? ReadRectangle(BinaryReader file) =>
        file.ReadBoolean() ? new Rectangle(file.ReadInt32(), file.ReadInt32(), file.ReadInt32(), file.ReadInt32()) : null;

    protected override void Draw(GameTime gameTime)
    {
        double start = _clock.Elapsed.TotalMilliseconds;
        GraphicsDevice.Clear(Color.Black);
        // The state index of the open batch, or -1 when none is open. Sprites with states 0, 0, 1,
        // then a mesh, then state 1 need three batches, since the mesh splits the run of state 1.
        int state = -1;
        foreach (var s in _sprites)
        {
            if (s.Mesh > 0)
            {
                // Deferred sprites reach the device only at End, so the batch is closed first;
                // otherwise the mesh would be drawn beneath sprites that precede it.
                if (state >= 0) _batch!.End();
                state = -1;
                DrawMesh(_meshes[s.Mesh - 1], _textures[s.Texture]);
                continue;
            }
            if (s.State != state)
            {
                if (state >= 0) _batch!.End();
                state = s.State;
                _batch!.Begin(SpriteSortMode.Deferred, _states[state].Blend, _states[state].Sampler, DepthStencilState.None, RasterizerState.CullNone);
            }
            var texture = _textures[s.Texture];
            // A destination rectangle already fixes the size, so the recorded position and scale
            // are used only without one.
            if (s.Destination is { } d) _batch!.Draw(texture, d, s.Source, s.Color, s.Rotation, s.Origin, s.Effects, 0f);
            else _batch!.Draw(texture, s.Position, s.Source, s.Color, s.Rotation, s.Origin, s.Scale, s.Effects, 0f);
        }
        // Nothing is open when the list is empty or ends with a mesh, and End without Begin would
        // throw.
        if (state >= 0) _batch!.End();
        // Printed once, on the last frame, and after the final End so that the sprites it submits
        // are counted. _drawn is raised only further down, hence the + 1.
        if (_drawn + 1 == _frames)
        {
            var m = GraphicsDevice.Metrics;
            Console.WriteLine($"plain: {m.DrawCount} draw calls, {m.SpriteCount} sprites, {m.PrimitiveCount} triangles, {m.TextureCount} texture binds, {m.ClearCount} clears, {m.TargetCount} target switches");
        }
        base.Draw(gameTime);
        // Start and end of this method in milliseconds. Presenting comes later, so its cost shows
        // only in the gap before the next line's start.
        _log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{start:F3} {_clock.Elapsed.TotalMilliseconds:F3}"));
        // The count is checked after drawing, so even a request for 0 frames draws one.
        if (++_drawn >= _frames) Exit();
    }

    /// <summary>Hands the frame to the driver before presenting it, as the game's window does (an offscreen window's
    /// buffer swap does not, and the driver would otherwise gather many frames and rasterize them at once).</summary>
    protected override void EndDraw()
    {
        Castellan.Engine.MonoGame.GpuSync.Flush();
        base.EndDraw();
    }

    protected override void Dispose(bool disposing)
    {
        // Disposing the writer flushes its buffer; without this the last lines of the log could be
        // missing.
        if (disposing) _log.Dispose();
        base.Dispose(disposing);
    }

    /// <summary>"plain-sprites RECORD FRAMES LOG": draws the recorded sprites for FRAMES frames.</summary>
    public static int Run(string[] args)
    {
        // The C heap's settings belong to the process, not to its drawing: the plain program keeps the driver's frame
        // memory as the game's window does, so the two differ only in what they draw and how.
        Castellan.Engine.MonoGame.NativeHeap.KeepFrameMemory();
        // Needs all three arguments. Run blocks until Draw calls Exit, and the using then closes
        // the log.
        using var game = new PlainSprites(args[0], int.Parse(args[1], CultureInfo.InvariantCulture), args[2]);
        game.Run();
        return 0;
    }
}
