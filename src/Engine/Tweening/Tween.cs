namespace Castellan.Engine;

/// <summary>
/// A value animation run by the frame loop (or a step inside a <see cref="Sequence"/>).
///
/// Timing: a tween made during a frame is first advanced in that frame's tween phase, by that frame's delta
/// (scaled time unless <see cref="TweenSettings.SetRealTime{T}"/>). The start value is read when the tween
/// first runs (after its delay), not when it is made, so consecutive steps of a sequence chain naturally.
/// A tween whose target object is gone stops silently: no more values, no completion callback.
/// When it reaches its end it calls its completion callback and is killed; a killed tween never runs again.
/// </summary>
public abstract class Tween
{
    internal float _duration;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease;
    internal bool _realTime;
    internal float _delay;
    internal Action? _onComplete;
    private object? _targetObject;
    internal Sequence? _parent;
    /// <summary>Still in the runner's lists (from being made until a step drops it).</summary>
    internal bool _listed;
    internal long _serial;
    internal bool _killed, _completed, _paused, _started;
    internal double _position;

    protected Tween(float duration, Ease ease)
    {
        _duration = MathF.Max(0f, duration);
        _ease = ease;
        Tweens.Register(this);
    }

    /// <summary>Length of one loop in seconds (without the delay).</summary>
    public float Duration => _duration;

    public int Loops => _loops;

    /// <summary>Seconds played so far, the delay included.</summary>
    public float Elapsed => (float)_position;

    /// <summary>The object whose value the tween changes (or that it was linked to); null for a free tween.</summary>
    public object? Target => _target;

    /// <summary>The linked object; setting it keeps the runner's index by object up to date.</summary>
    internal object? _target
    {
        get => _targetObject;
        set
        {
            if (ReferenceEquals(_targetObject, value)) return;
            var old = _targetObject;
            _targetObject = value;
            if (_listed) Tweens.Retarget(this, old);
        }
    }

    public Ease EaseType => _ease;

    public bool IsRealTime => _realTime;

    /// <summary>False once killed or completed.</summary>
    public bool IsActive() => !_killed;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying() => !_killed && !_paused && !_completed;

    public bool IsComplete() => _completed;

    /// <summary>Stops the tween where it stands (or, with <paramref name="complete"/>, at its end with its completion callback).</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_completed && _loops >= 0) SetPosition(FullDuration);
        MarkKilled();
    }

    /// <summary>Jumps to the end, calls the completion callback and kills the tween. Endless tweens are just killed.</summary>
    public void Complete() => Kill(true);

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    /// <summary>Jumps to <paramref name="seconds"/> from the start (delay included) and shows the value there.</summary>
    public void Goto(float seconds)
    {
        if (_killed) return;
        SetPosition(Math.Max(0, seconds));
    }

    internal virtual void MarkKilled() => _killed = true;

    internal int EffectiveLoops => _loops < 0 && _parent != null ? 1 : _loops;

    /// <summary>Delay plus every loop; infinite for an endless top-level tween.</summary>
    internal double FullDuration => EffectiveLoops < 0 ? double.PositiveInfinity : _delay + (double)_duration * EffectiveLoops;

    internal bool TargetGone => _target is EngineObject eo && !EngineObject.Alive(eo);

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(double delta)
    {
        if (_killed || _paused || _completed) return;
        if (TargetGone) { MarkKilled(); return; }
        SetPosition(_position + delta);
    }

    internal void SetPosition(double position)
    {
        var full = FullDuration;
        if (!_started)
        {
            if (position < _delay || (position == 0 && _delay > 0)) { _position = Math.Max(0, position); return; }
            _started = true;
            if (!SafeStartup()) { MarkKilled(); return; }
            full = FullDuration;
        }
        position = Math.Clamp(position, 0, full);
        _position = position;
        Render(Math.Max(0, position - _delay));
        if (_killed) return;
        if (position >= full)
        {
            if (_completed) return;
            _completed = true;
            if (_onComplete != null)
            {
                try { _onComplete(); }
                catch (Exception ex) { Log.Exception(ex); }
            }
            if (_parent == null) MarkKilled();
        }
        else _completed = false;
    }

    private bool SafeStartup()
    {
        try { return Startup(); }
        catch (Exception ex) { Log.Exception(ex); return false; }
    }

    private void Render(double t)
    {
        int loop;
        double local;
        if (_duration <= 0) { loop = 0; local = 0; }
        else
        {
            loop = (int)Math.Min(int.MaxValue - 1, Math.Floor(t / _duration));
            local = t - (double)loop * _duration;
            var loops = EffectiveLoops;
            if (loops > 0 && loop >= loops) { loop = loops - 1; local = _duration; }
        }
        var backwards = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        if (backwards) local = _duration - local;
        var fraction = _duration <= 0 ? 1f : (float)(local / _duration);
        if (_duration <= 0 && backwards) fraction = 0f;
        try { OnRender(loop, fraction); }
        catch (Exception ex) { Log.Exception(ex); MarkKilled(); }
    }

    /// <summary>Reads the start value; false when the target is gone.</summary>
    internal abstract bool Startup();

    /// <summary>Shows the value at linear progress <paramref name="fraction"/> (0..1) of loop <paramref name="loop"/>.</summary>
    internal abstract void OnRender(int loop, float fraction);
}

/// <summary>A tween of one value from where it stands (when the tween starts) to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    // Either free accessors, or shared ones (no captures) that get the object they read and write: the
    // ready-made tweens of scene objects use those, so a tween is one object instead of four.
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    private readonly Func<object, T>? _ownGetter;
    private readonly Action<object, T>? _ownSetter;
    private readonly object? _owner;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private T _start = default!;
    private T? _from;
    private bool _hasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, object? target)
        : this(end, duration, lerp, target)
    {
        _getter = getter;
        _setter = setter;
    }

    internal Tweener(object owner, Func<object, T> getter, Action<object, T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : this(end, duration, lerp, owner)
    {
        _owner = owner;
        _ownGetter = getter;
        _ownSetter = setter;
    }

    private Tweener(T end, float duration, Func<T, T, float, T> lerp, object? target)
        : base(duration, Tweens.DefaultEase)
    {
        _end = end;
        _lerp = lerp;
        _target = target;
    }

    private T Read() => _ownGetter != null ? _ownGetter(_owner!) : _getter!();

    private void Write(T value)
    {
        if (_ownSetter != null) _ownSetter(_owner!, value);
        else _setter!(value);
    }

    public T EndValue => _end;

    public T StartValue => _start;

    /// <summary>Starts from <paramref name="from"/> instead of the value the target has when the tween starts.</summary>
    public Tweener<T> From(T from)
    {
        _from = from;
        _hasFrom = true;
        return this;
    }

    internal override bool Startup()
    {
        if (TargetGone) return false;
        _start = _hasFrom ? _from! : Read();
        return true;
    }

    internal override void OnRender(int loop, float fraction)
    {
        if (TargetGone) { MarkKilled(); return; }
        Write(_lerp(_start, _end, Easing.Evaluate(_ease, fraction)));
    }
}
