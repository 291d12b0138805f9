namespace Engine;

/// <summary>
/// A timeline of tweens and callbacks, made by <see cref="Tweens.Sequence"/>. The tweens added to it are owned by
/// it: they play when the sequence's time reaches them (reading their start values then), follow its time scale
/// and loops, and are recycled with it. Build it in the frame it is created; it locks once it plays.
/// <para>Callbacks run when the playhead passes their time (also backwards in a yoyo loop). Items at the same
/// time run in the order they were added.</para>
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<SequenceItem> _items = new(8);
    private double _lastStart;
    private int _loop;
    private double _local;
    private bool _begun;
    private bool _edgePending;

    internal Sequence() { }

    // --- building -------------------------------------------------------------------------------

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => InsertAt(nameof(Append), _duration, tween);

    /// <summary>Adds a tween at the same time as the last appended or inserted one.</summary>
    public Sequence Join(Tween tween)
    {
        double at = _lastStart;
        InsertAt(nameof(Join), at, tween);
        return this;
    }

    /// <summary>Adds a tween starting <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(float at, Tween tween) => InsertAt(nameof(Insert), CheckSeconds(at, nameof(at)), tween);

    public Sequence AppendInterval(float seconds)
    {
        CheckConfigurable(nameof(AppendInterval));
        _duration += CheckSeconds(seconds, nameof(seconds));
        return this;
    }

    /// <summary>Delays everything added so far by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckConfigurable(nameof(PrependInterval));
        CheckSeconds(seconds, nameof(seconds));
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.At += seconds;
            _items[i] = item;
        }
        _lastStart += seconds;
        _duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Allocation-free form: a static lambda and its state.</summary>
    public Sequence AppendCallback(object state, Action<object> callback) => InsertCallback(_duration, state, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var cb = default(TweenCallback);
        cb.Set(callback);
        return AddCallback(nameof(InsertCallback), at, cb);
    }

    public Sequence InsertCallback(float at, object state, Action<object> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var cb = default(TweenCallback);
        cb.Set(state, callback);
        return AddCallback(nameof(InsertCallback), at, cb);
    }

    private Sequence AddCallback(string what, float at, TweenCallback cb)
    {
        CheckConfigurable(what);
        CheckSeconds(at, nameof(at));
        AddItem(new SequenceItem { At = at, Callback = cb });
        if (at > _duration) _duration = at;
        return this;
    }

    private Sequence InsertAt(string what, double at, Tween tween)
    {
        CheckConfigurable(what);
        Adopt(tween);
        AddItem(new SequenceItem { At = at, Tween = tween });
        _lastStart = at;
        double end = at + tween.FullDuration;
        if (end > _duration) _duration = (float)end;
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween._manager != _manager)
            throw new InvalidOperationException("That tween belongs to another engine context.");
        for (Tween? t = this; t != null; t = t._parent)
            if (t == tween) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween._parent != null)
            throw new InvalidOperationException("That tween is already part of a sequence.");
        if (tween._state != TweenState.Waiting)
            throw new InvalidOperationException("Only a tween that has not played yet can join a sequence: add it in the statement that creates it.");
        if (tween._loops < 0)
            throw new InvalidOperationException("An endless tween cannot be part of a sequence: give it a loop count, or make the sequence loop.");
        tween._parent = this;
    }

    private void AddItem(SequenceItem item)
    {
        // Sorted by time; equal times keep the order they were added in.
        int i = _items.Count;
        while (i > 0 && _items[i - 1].At > item.At) i--;
        _items.Insert(i, item);
    }

    // --- playing --------------------------------------------------------------------------------

    private protected override bool Render(double t, bool silent)
    {
        int version = _version;
        double d = _duration;
        if (!_begun)
        {
            _begun = true;
            _loop = 0;
            _local = 0;
            _edgePending = true;
        }

        int targetLoop;
        double targetLocal;
        bool complete;
        if (d <= 0)
        {
            // Only callbacks at 0: they run once, whatever the loops say.
            targetLoop = 0;
            targetLocal = 0;
            complete = true;
        }
        else if (_loops > 0 && t >= d * _loops - Epsilon)
        {
            targetLoop = _loops - 1;
            targetLocal = d;
            complete = true;
        }
        else
        {
            double q = t / d;
            targetLoop = (int)Math.Floor(q);
            targetLocal = (q - targetLoop) * d;
            if (targetLocal > d - Epsilon) { targetLoop++; targetLocal = 0; }
            complete = false;
        }

        bool walkSilent = silent;
        if (targetLoop < _loop)
        {
            // Only a parent sequence moves a nested one back across its loops; replay from the start quietly.
            Rewind();
            _loop = 0;
            _local = 0;
            walkSilent = true;
        }

        while (_loop < targetLoop)
        {
            Move(_local, d, walkSilent);
            if (_version != version) return false;
            _loop++;
            _local = 0;
            if (targetLoop - _loop > 2) _loop += (targetLoop - _loop - 1) & ~1; // a frame longer than many loops: keep the parity only
            if (_loopType == LoopType.Restart)
            {
                Rewind();
                _edgePending = true;
            }
        }
        Move(_local, targetLocal, walkSilent);
        if (_version != version) return false;
        _local = targetLocal;
        if (silent && targetLoop == 0 && targetLocal <= 0) _edgePending = true; // rewound by a parent: play the start again
        return complete;
    }

    private protected override void RenderEnd()
    {
        if (_loops > 0)
        {
            Render((double)_duration * _loops, silent: true);
            return;
        }
        if (!_begun)
        {
            _begun = true;
            _loop = 0;
            _local = 0;
        }
        Move(_local, _duration, silent: true);
        _local = _duration;
    }

    /// <summary>Moves the playhead within the current loop from local time <paramref name="a"/> to <paramref name="b"/>.</summary>
    private void Move(double a, double b, bool silent)
    {
        bool includeFrom = _edgePending;
        _edgePending = false;
        MoveTimeline(ToTimeline(a), ToTimeline(b), includeFrom, silent);
    }

    private double ToTimeline(double local)
    {
        double d = _duration;
        double s = local;
        if (d > 0 && (_customEase != null || _ease != Ease.Linear)) s = EaseValue((float)(local / d)) * d;
        if (_loopType == LoopType.Yoyo && (_loop & 1) == 1) s = d - s;
        return s;
    }

    private void MoveTimeline(double from, double to, bool includeFrom, bool silent)
    {
        int version = _version;
        int n = _items.Count;
        if (to >= from)
        {
            for (int i = 0; i < n; i++)
            {
                var item = _items[i];
                if (item.Tween != null)
                {
                    var c = item.Tween;
                    if (!c._started && to < item.At - Epsilon) continue;
                    MoveChild(c, to - item.At, silent);
                }
                else if (!silent && (item.At > from + Epsilon || (includeFrom && item.At >= from - Epsilon)) && item.At <= to + Epsilon)
                {
                    Fire(in item.Callback, "sequence callback");
                }
                if (_version != version) return;
            }
        }
        else
        {
            for (int i = n - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Tween != null)
                {
                    if (!item.Tween._started) continue;
                    MoveChild(item.Tween, to - item.At, silent);
                }
                else if (!silent && item.At < from - Epsilon && item.At >= to - Epsilon)
                {
                    Fire(in item.Callback, "sequence callback");
                }
                if (_version != version) return;
            }
        }
    }

    private static void MoveChild(Tween c, double local, bool silent)
    {
        double full = c.FullDuration;
        if (local < 0) local = 0;
        else if (local > full - Epsilon) local = full;
        if (c._started && local == c._lastLocal) return;
        c._lastLocal = local;
        c.GotoNested(local, silent);
    }

    /// <summary>Puts every started child back at its start, latest first so the earliest start value wins.</summary>
    private void Rewind()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var c = _items[i].Tween;
            if (c == null || !c._started || c._lastLocal == 0) continue;
            c._lastLocal = 0;
            c.GotoNested(0, silent: true);
        }
    }

    // --- lifetime -------------------------------------------------------------------------------

    private protected override void OnEnded()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].Tween?.End();
    }

    internal override void Recycle()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var c = _items[i].Tween;
            if (c != null) _manager.Return(c);
        }
        base.Recycle();
    }

    private protected override void Apply(float e) { }

    private protected override void ClearPayload()
    {
        _items.Clear();
        _lastStart = 0;
        _loop = 0;
        _local = 0;
        _begun = false;
        _edgePending = false;
    }
}
