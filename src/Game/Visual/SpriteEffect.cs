using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;

namespace Castellan.Game.Visual;

/// <summary>How a <see cref="SpriteEffect"/> plays.</summary>
public enum SpriteEffectKind
{
    /// <summary>Once: the glow swells and fades while the sparks fly out and up; then the effect switches itself off.</summary>
    Burst,
    /// <summary>Until stopped: the glow breathes and the sparks keep rising round it.</summary>
    Loop,
}

/// <summary>
/// A small particle-like effect made of the art's effect sprites and tweens: one glow sprite and a ring of sparks,
/// children of the effect's object. <see cref="Play"/> starts it from the beginning (also when it is switched on
/// while <see cref="PlayOnEnable"/> is set); <see cref="Stop"/> ends it and switches it off. The revive effect of a
/// unit and the level-up and waiting-light effects of a building are made with <see cref="Create"/>.
/// </summary>
public class SpriteEffect : Component, IUnitEffect
{
    public const string GlowSprite = "fx/Hit";
    public const string SparkSprite = "fx/Sparkle";

    public SpriteEffectKind Kind;
    public float Duration = 0.8f;
    public float Radius = 0.6f;
    public float Rise = 0.5f;
    public float GlowScale = 2.5f;
    public float SparkScale = 1f;
    public Color Tint = Color.White;
    public bool PlayOnEnable = true;
    public SpriteRenderer? Glow;
    public List<SpriteRenderer> Sparks = new();

    [NonSerialized] private readonly List<Tween> _running = new();
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _starting;

    /// <summary>The effect is playing (a burst until it ends, a loop until it is stopped).</summary>
    public bool IsPlaying => _playing;

    /// <summary>How many times it was started (for checks of where effects play).</summary>
    [NonSerialized] public int PlayCount;

    protected override void OnEnable()
    {
        if (PlayOnEnable && !_starting) Play();
    }

    protected override void OnDestroy() => KillRunning();

    public void Play()
    {
        KillRunning();
        _starting = true;
        SceneObject.SetActive(true);
        _starting = false;
        _playing = true;
        PlayCount++;
        if (Kind == SpriteEffectKind.Burst) PlayBurst();
        else PlayLoop();
    }

    public void Stop()
    {
        KillRunning();
        _playing = false;
        SceneObject.SetActive(false);
    }

    private void PlayBurst()
    {
        if (Glow != null)
        {
            Glow.Transform.LocalScale = new Vector3(GlowScale * 0.3f);
            Glow.Color = Tint.WithAlpha(0.9f);
            Keep(Glow.Transform.TweenLocalScale(GlowScale, Duration).SetEase(Ease.OutQuad));
            Keep(Glow.TweenAlpha(0f, Duration).SetEase(Ease.InQuad));
        }
        for (var i = 0; i < Sparks.Count; i++)
        {
            var spark = Sparks[i];
            var (dx, dy) = Direction(i);
            spark.Transform.LocalPosition = Vector3.Zero;
            spark.Transform.LocalScale = new Vector3(SparkScale * 0.4f);
            spark.Color = Tint;
            var end = new Vector3(dx * Radius, dy * Radius * 0.5f + Rise, 0f);
            var delay = Duration * 0.08f * (i % 3);
            var time = Duration - delay;
            Keep(spark.Transform.TweenLocalPosition(end, time).SetDelay(delay).SetEase(Ease.OutQuad));
            Keep(spark.Transform.TweenLocalScale(SparkScale, time * 0.5f).SetDelay(delay));
            Keep(spark.TweenAlpha(0f, time).SetDelay(delay).SetEase(Ease.InQuad));
        }
        Keep(Tweens.To(() => 0f, _ => { }, 1f, Duration).SetTarget(this).OnComplete(() =>
        {
            _running.Clear();
            _playing = false;
            SceneObject.SetActive(false);
        }));
    }

    private void PlayLoop()
    {
        if (Glow != null)
        {
            Glow.Transform.LocalScale = new Vector3(GlowScale * 0.8f);
            Glow.Color = Tint.WithAlpha(0.35f);
            Keep(Glow.Transform.TweenLocalScale(GlowScale, Duration * 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo));
            Keep(Glow.TweenAlpha(0.75f, Duration * 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo));
        }
        for (var i = 0; i < Sparks.Count; i++)
        {
            var spark = Sparks[i];
            var (dx, _) = Direction(i);
            var x = dx * Radius;
            spark.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            spark.Transform.LocalScale = new Vector3(SparkScale);
            spark.Color = Tint;
            var delay = Duration * i / Math.Max(1, Sparks.Count);
            Keep(spark.Transform.TweenLocalPosition(new Vector3(x, Rise * 2f, 0f), Duration).SetDelay(delay).SetEase(Ease.Linear).SetLoops(-1));
            Keep(spark.TweenAlpha(0f, Duration).SetDelay(delay).SetEase(Ease.InQuad).SetLoops(-1));
        }
    }

    /// <summary>The direction of spark <paramref name="i"/>: evenly round the circle, the first straight up.</summary>
    private (float dx, float dy) Direction(int i)
    {
        var angle = MathF.PI / 2f + i * 2f * MathF.PI / Math.Max(1, Sparks.Count);
        return (MathF.Cos(angle), MathF.Sin(angle));
    }

    private void Keep(Tween tween) => _running.Add(tween);

    private void KillRunning()
    {
        foreach (var t in _running) if (t.IsActive()) t.Kill();
        _running.Clear();
    }

    /// <summary>
    /// An effect object under <paramref name="parent"/> at <paramref name="localPosition"/>: a glow and
    /// <paramref name="sparks"/> sparks on <paramref name="sortingLayer"/> at <paramref name="sortingOrder"/> (the
    /// glow) and one above (the sparks). It starts switched off.
    /// </summary>
    public static SpriteEffect Create(string name, Transform parent, Vector3 localPosition, SpriteEffectKind kind, int sparks,
        string sortingLayer, int sortingOrder, Color tint)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = localPosition;
        var effect = root.AddComponent<SpriteEffect>();
        effect.Kind = kind;
        effect.Tint = tint;
        var glow = new SceneObject("Glow", root.Transform).AddComponent<SpriteRenderer>();
        glow.Sprite = Sprites.Get(GlowSprite);
        glow.SortingLayerName = sortingLayer;
        glow.SortingOrder = sortingOrder;
        effect.Glow = glow;
        for (var i = 0; i < sparks; i++)
        {
            var spark = new SceneObject("Spark" + i, root.Transform).AddComponent<SpriteRenderer>();
            spark.Sprite = Sprites.Get(SparkSprite);
            spark.SortingLayerName = sortingLayer;
            spark.SortingOrder = sortingOrder + 1;
            effect.Sparks.Add(spark);
        }
        root.SetActive(false);
        return effect;
    }
}
