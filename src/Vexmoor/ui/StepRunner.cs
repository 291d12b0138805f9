using System.Collections;
using Engine;

namespace vexmoor;

/// <summary>
/// Timed steps of a screen that come back during fights (a boss's introduction, a background change, their
/// fades), run by one routine of the owner that lives while the owner is active. The steps are kept objects,
/// so starting one allocates nothing, where a new routine per step made its iterators and routine records.
/// They keep a routine's timing: a step runs to its first wait at once, resumes after Update from the next
/// frame on, and steps resume in the order they were started. Deactivating the owner stops them all, as it
/// stops its routines.
/// </summary>
public sealed class StepRunner
{
    /// <summary>One timed step. <see cref="Begin"/> runs when it starts; <see cref="Resume"/> once a frame after.</summary>
    public abstract class Step
    {
        internal int _startFrame;

        /// <summary>Whether the step was started and has not ended.</summary>
        public bool Running { get; internal set; }

        /// <summary>Runs the step up to its first wait; false when it ended without waiting.</summary>
        protected internal abstract bool Begin();

        /// <summary>One frame of the step; false once it has ended.</summary>
        protected internal abstract bool Resume();
    }

    private readonly Component _owner;
    private readonly List<Step> _steps = new(8);
    private readonly List<Fade> _freeFades = new(4);
    private Routine? _driver;

    /// <param name="fades">fades made now, so that the first ones of a fight do not make theirs.</param>
    public StepRunner(Component owner, int fades = 4)
    {
        _owner = owner;
        for (int i = 0; i < fades; i++) _freeFades.Add(new Fade());
    }

    /// <summary>Steps started and not ended.</summary>
    public int Count => _steps.Count;

    /// <summary>Starts the owner's routine now, so that the first step of a fight does not make it.</summary>
    public void Prepare() => EnsureDriver();

    /// <summary>Starts <paramref name="step"/>; nothing runs while the owner is inactive (the engine logs it).</summary>
    public void Run(Step step)
    {
        if (step.Running) throw new InvalidOperationException("A step cannot be started again before it ends.");
        if (!EnsureDriver()) return;
        step._startFrame = Time.frameCount;
        step.Running = true;
        bool waits;
        try { waits = step.Begin(); }
        catch (Exception e)
        {
            // As a routine's fault: logged, and that step alone ends.
            Debug.LogException(e);
            waits = false;
        }
        if (waits) _steps.Add(step);
        else End(step);
    }

    /// <summary>Fades a panel group from its alpha now to <paramref name="to"/>, linear.</summary>
    public void FadeGroup(CanvasGroup group, float to, float seconds, bool realTime) => Run(TakeFade(group, null, to, seconds, realTime));

    /// <summary>Fades an image's alpha from its value now to <paramref name="to"/>, linear; its colour is kept.</summary>
    public void FadeImage(Image image, float to, float seconds, bool realTime) => Run(TakeFade(null, image, to, seconds, realTime));

    private bool EnsureDriver()
    {
        if (_driver is { IsRunning: true }) return true;
        // The old routine stopped with its owner: so did every step it ran.
        for (int i = 0; i < _steps.Count; i++) End(_steps[i]);
        _steps.Clear();
        _driver = _owner.StartCoroutine(Drive());
        return _driver.IsRunning;
    }

    private IEnumerator Drive()
    {
        while (true)
        {
            yield return null;
            ResumeAll();
        }
    }

    private void ResumeAll()
    {
        int n = _steps.Count;
        int frame = Time.frameCount;
        for (int i = 0; i < n; i++)
        {
            var s = _steps[i];
            if (!s.Running || s._startFrame == frame) continue;
            bool more;
            try { more = s.Resume(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                more = false;
            }
            if (!more) End(s);
        }
        // Ended steps leave; the rest keep their order, steps started meanwhile included.
        int w = 0;
        for (int i = 0; i < _steps.Count; i++)
            if (_steps[i].Running) _steps[w++] = _steps[i];
        _steps.RemoveRange(w, _steps.Count - w);
    }

    private void End(Step s)
    {
        s.Running = false;
        if (s is Fade f && f.Release()) _freeFades.Add(f);
    }

    private Fade TakeFade(CanvasGroup? group, Image? image, float to, float seconds, bool realTime)
    {
        Fade f;
        if (_freeFades.Count > 0)
        {
            f = _freeFades[^1];
            _freeFades.RemoveAt(_freeFades.Count - 1);
        }
        else f = new Fade();
        f.Set(group, image, to, seconds, realTime);
        return f;
    }

    /// <summary>A fade of a panel group's or an image's alpha; made again and again from the runner's free list.</summary>
    private sealed class Fade : Step
    {
        private CanvasGroup? _group;
        private Image? _image;
        private float _from, _to, _seconds, _t;
        private bool _realTime, _held;

        public void Set(CanvasGroup? group, Image? image, float to, float seconds, bool realTime)
        {
            _group = group;
            _image = image;
            _to = to;
            _seconds = seconds;
            _realTime = realTime;
            _held = true;
        }

        /// <summary>Lets go of the target; true the first time, so a fade is listed free once.</summary>
        public bool Release()
        {
            _group = null;
            _image = null;
            bool was = _held;
            _held = false;
            return was;
        }

        protected internal override bool Begin()
        {
            _from = _group != null ? _group.alpha : _image!.color.a;
            _t = 0f;
            if (_t < _seconds) return true;
            Apply(_to);
            return false;
        }

        protected internal override bool Resume()
        {
            _t += _realTime ? Time.unscaledDeltaTime : Time.deltaTime;
            Apply(Mathf.Lerp(_from, _to, Math.Clamp(_t / _seconds, 0f, 1f)));
            if (_t < _seconds) return true;
            Apply(_to);
            return false;
        }

        private void Apply(float a)
        {
            if (_group != null)
            {
                _group.alpha = a;
                return;
            }
            var c = _image!.color;
            c.a = a;
            _image.color = c;
        }
    }
}
