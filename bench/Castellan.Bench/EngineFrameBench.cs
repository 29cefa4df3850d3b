using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Castellan.Engine;

namespace Castellan.Bench;

/// <summary>
/// One engine frame (<see cref="Runtime.Tick"/>) of a fixed headless scene: a few hundred sprite objects, each
/// with components that have frame, fixed-step and late hooks; a quarter of them run a routine (one frame and
/// scaled-seconds waits) and a quarter an endless back-and-forth tween. Everything loops, so every frame costs
/// about the same. Nothing is drawn (the headless host has no render hook).
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    [Params(300)]
    public int Objects;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 7);
        var sprite = new Sprite("bench-dot", Texture.FromPixels("bench/dot", 8, 8, new byte[8 * 8 * 4]), pixelsPerUnit: 8);
        var root = new SceneObject("world");
        for (var i = 0; i < Objects; i++)
        {
            var so = new SceneObject($"thing {i}", root.Transform);
            so.Transform.LocalPosition = new Vector3(i % 20, i / 20, 0);
            var renderer = so.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingLayerName = i % 2 == 0 ? "Buildings" : "Units";
            renderer.SortingOrder = i % 7;
            so.AddComponent<Drifter>();
            so.AddComponent<Follower>();
            if (i % 4 == 0) so.AddComponent<Pulser>();
            if (i % 4 == 1)
                so.Transform.TweenLocalPositionY(so.Transform.LocalPosition.Y + 0.5f, 0.75f).SetLoops(-1, LoopType.Yoyo);
            if (i % 4 == 2) renderer.TweenAlpha(0.2f, 1.25f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.SceneObject.Tag = "MainCamera";
        // settle: starts, first routine steps, tweens running
        _host.Frames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Tick() => Runtime.Tick(HeadlessHost.FrameSeconds);

    /// <summary>Turns a little every frame and nudges its position at each fixed step.</summary>
    private sealed class Drifter : Component
    {
        private float _phase;

        protected override void Start() => _phase = InstanceId * 0.1f;

        protected override void Update()
        {
            _phase += Time.DeltaTime;
            Transform.LocalRotation = MathF.Sin(_phase) * 5f;
        }

        protected override void FixedUpdate() => Transform.LocalPosition += new Vector3(MathF.Cos(_phase) * 0.001f, 0, 0);
    }

    /// <summary>Reads its sprite renderer's bounds after the frame's motion, as a picking or culling pass would.</summary>
    private sealed class Follower : Component
    {
        private SpriteRenderer? _renderer;
        public float Area;

        protected override void OnCreate() => _renderer = GetComponent<SpriteRenderer>();

        protected override void LateUpdate()
        {
            if (_renderer == null) return;
            var size = _renderer.Bounds.Size;
            Area = size.X * size.Y;
        }
    }

    /// <summary>A routine that waits a frame, then a short scaled time, then changes the colour, forever.</summary>
    private sealed class Pulser : Component
    {
        protected override void Start() => StartRoutine(Pulse());

        private IEnumerator Pulse()
        {
            var renderer = GetComponent<SpriteRenderer>()!;
            var wait = new WaitSeconds(0.1f);
            while (true)
            {
                yield return null;
                yield return wait;
                renderer.Color = renderer.Color.A > 0.5f ? renderer.Color.WithAlpha(0.4f) : renderer.Color.WithAlpha(1f);
            }
        }
    }
}
