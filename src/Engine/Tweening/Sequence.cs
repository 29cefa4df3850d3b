namespace Castellan.Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline. <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> runs it together with the last appended or inserted one, <see cref="AppendInterval"/>
/// adds a pause, <see cref="AppendCallback"/> calls an action at that point. The sequence's own ease (linear by
/// default) bends the whole timeline; each inner tween then applies its own ease over its own part.
/// A tween put in a sequence is run only by it. Build the sequence before it first runs: adding to a running
/// one is refused. Callbacks fire when the playhead passes them going forwards.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private double _lastStart;
    private double _lastTime;
    private int _lastLoop;
    private bool _atLoopStart = true;

    private sealed class Item
    {
        public double Start;
        public Tween? Tween;
        public Action? Callback;
    }

    internal Sequence() : base(0f, Ease.Linear) { }

    public Sequence Append(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        var start = (double)_duration;
        Add(start, tween);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Add(_lastStart, tween);
        return this;
    }

    /// <summary>Puts a tween at a time of the timeline, beside what is there.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Add(Math.Max(0, atSeconds), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!CanAddAny()) return this;
        _lastStart = _duration;
        _duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (!CanAddAny() || callback == null) return this;
        _items.Add(new Item { Start = _duration, Callback = callback });
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (!CanAddAny() || callback == null) return this;
        var at = Math.Max(0f, atSeconds);
        _items.Add(new Item { Start = at, Callback = callback });
        _duration = MathF.Max(_duration, at);
        return this;
    }

    private bool CanAddAny()
    {
        if (_killed || _started)
        {
            Log.Error("A sequence can't be changed once it has started or been killed");
            return false;
        }
        return true;
    }

    private bool CanAdd(Tween tween)
    {
        if (!CanAddAny()) return false;
        if (tween == null || tween._killed || tween._parent != null || tween._started || ReferenceEquals(tween, this))
        {
            Log.Error("Only a new tween that is in no other sequence can be added to a sequence");
            return false;
        }
        return true;
    }

    private void Add(double start, Tween tween)
    {
        tween._parent = this;
        _items.Add(new Item { Start = start, Tween = tween });
        _lastStart = start;
        _duration = (float)Math.Max(_duration, start + tween.FullDuration);
    }

    internal override void MarkKilled()
    {
        if (_killed) return;
        base.MarkKilled();
        foreach (var item in _items) item.Tween?.MarkKilled();
    }

    internal override bool Startup()
    {
        // a step's loops or delay may have been set after it was added
        foreach (var item in _items)
            if (item.Tween != null) _duration = (float)Math.Max(_duration, item.Start + item.Tween.FullDuration);
        return true;
    }

    internal override void OnRender(int loop, float fraction)
    {
        var eased = _duration <= 0 ? 0 : Easing.Evaluate(_ease, fraction) * (double)_duration;
        if (loop != _lastLoop)
        {
            if (_loopType == LoopType.Restart)
            {
                // finish the loop that ended, put every step back to its start, and begin again
                Play(_lastTime, _duration);
                if (_killed) return;
                Play(_duration, 0);
                _lastTime = 0;
                _atLoopStart = true;
            }
            _lastLoop = loop;
        }
        Play(_lastTime, eased);
        _lastTime = eased;
    }

    /// <summary>Whether a step's stretch of the timeline meets the stretch the playhead moved over.</summary>
    private static bool Overlaps(Item item, double a, double b) =>
        item.Start <= Math.Max(a, b) && item.Start + item.Tween!.FullDuration >= Math.Min(a, b);

    private void Play(double from, double to)
    {
        if (to >= from)
        {
            for (var i = 0; i < _items.Count && !_killed; i++)
            {
                var item = _items[i];
                if (item.Callback != null)
                {
                    if ((item.Start > from || (item.Start == from && _atLoopStart)) && item.Start <= to)
                    {
                        try { item.Callback(); }
                        catch (Exception ex) { Log.Exception(ex); }
                    }
                    continue;
                }
                var t = item.Tween!;
                if (t._killed || !Overlaps(item, from, to)) continue;
                t.SetPosition(to - item.Start);
            }
            _atLoopStart = false;
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0 && !_killed; i--)
            {
                var t = _items[i].Tween;
                if (t == null || t._killed || !t._started || !Overlaps(_items[i], to, from)) continue;
                t.SetPosition(to - _items[i].Start);
            }
        }
    }
}
