/*
 * Steps iterator routines: Start runs a body to its first wait through Advance, which records that
 * wait on the Routine, and ResumeFrame and ResumeEndOfFrame poll the waits through Resume, calling
 * Advance again once one is over. Stopping only clears IsRunning and counts the entry in _stopped,
 * so list indexes stay valid while routine code starts or stops others in mid-loop. Compact
 * removes the dead entries at the end of ResumeEndOfFrame, after the loop has finished.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Runs the routines of one context. A new routine runs to its first yield at once; afterwards it resumes
/// after Update (next frame, scaled or real waits) or after drawing (end of frame).
/// </summary>
public sealed class RoutineScheduler
{
    private readonly EngineContext _context;
    private readonly List<Routine> _routines = new(64);
    /// <summary>
    /// Ended routines still listed in _routines: with 5 entries and 2 stopped, Count gives 3.
    /// </summary>
    private int _stopped;

    internal RoutineScheduler(EngineContext context) => _context = context;

    public int Count => _routines.Count - _stopped;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (!owner.gameObject.activeInHierarchy || owner._destroyed)
        {
            _context.Log.Warning($"Routine not started: '{owner.name}' is inactive.");
            // Set directly instead of through Stop, because this routine never enters the list and
            // must not be counted in _stopped.
            r.IsRunning = false;
            return r;
        }
        // Listed before its first step: a body that ends at once goes through Stop, which counts
        // an entry that Compact must find.
        _routines.Add(r);
        r._startFrame = _context.Time.frameCount;
        Advance(r);
        return r;
    }

    internal void Stop(Routine? r)
    {
        // Stopping twice is harmless: the running check lets each entry raise _stopped only once.
        if (r is null || !r.IsRunning) return;
        r.IsRunning = false;
        _stopped++;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i]._owner == owner) Stop(_routines[i]);
    }

    internal void StopAllOf(GameObject go)
    {
        // Also stops routines of any destroyed owner, whichever object it belonged to; that test
        // comes first, so gameObject is not read from a destroyed component here.
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i]._owner._destroyed || (_routines[i]._owner.gameObject == go)) Stop(_routines[i]);
    }

    internal void StopAllEverywhere()
    {
        for (int i = 0; i < _routines.Count; i++) Stop(_routines[i]);
    }

    /// <summary>Resumes routines waiting on frames or time.</summary>
    internal void ResumeFrame() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame()
    {
        Resume(endOfFrame: true);
        Compact();
    }

    private void Resume(bool endOfFrame)
    {
        var time = _context.Time;
        // Fixed before the loop: routines started by resumed ones are appended past n and have
        // already run to their first wait, so this pass leaves them alone.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            // A routine started this frame resumes next frame, unless it waits for the end of this one.
            if (!endOfFrame && r._startFrame == time.frameCount) continue;
            // List order matters when one routine waits for another. If the awaited one sits
            // earlier and ends in this pass, the waiter resumes in the same pass; if it sits
            // later, the waiter resumes next frame.
            bool ready = r._wait switch
            {
                Routine.WaitKind.NextFrame => !endOfFrame,
                Routine.WaitKind.ScaledUntil => !endOfFrame && time.time >= r._until,
                Routine.WaitKind.RealUntil => !endOfFrame && time.realtimeSinceStartup >= r._until,
                Routine.WaitKind.EndOfFrame => endOfFrame,
                Routine.WaitKind.Routine => !endOfFrame && (r._waitFor is null || !r._waitFor.IsRunning),
                Routine.WaitKind.Until => !endOfFrame && SafeCondition(r, true),
                Routine.WaitKind.While => !endOfFrame && !SafeCondition(r, false),
                _ => true,
            };
            if (ready) Advance(r);
        }
    }

    /// <summary>
    /// A throwing condition stops the routine and returns onError, which callers choose so that the
    /// wait looks over (true for Until, false for While). Advance then sees IsRunning false and
    /// leaves without stepping the body.
    /// </summary>
    private bool SafeCondition(Routine r, bool onError)
    {
        try { return r._condition!(); }
        catch (Exception e)
        {
            _context.Log.Exception(e, $"routine condition of '{r._owner.name}'");
            Stop(r);
            return onError;
        }
    }

    /// <summary>Steps the routine until it yields a wait or ends.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            // The top of the stack is the innermost nested iterator; the ones below are paused
            // until it ends.
            var top = r._stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _context.Log.Exception(e, $"routine of '{SafeName(r._owner)}' ({r._owner.GetType().Name})");
                Stop(r);
                return;
            }
            if (!r.IsRunning) return; // it stopped itself
            if (!moved)
            {
                r._stack.Pop();
                if (r._stack.Count == 0) { Stop(r); return; }
                continue; // the outer routine goes on in the same frame
            }
            switch (top.Current)
            {
                case null:
                    r._wait = Routine.WaitKind.NextFrame; return;
                case WaitForSeconds w:
                    // An absolute deadline: a 0.5 s wait begun at 2.0 ends in the first
                    // ResumeFrame at or after 2.5. Even a zero wait gives up control until a later
                    // pass.
                    r._wait = Routine.WaitKind.ScaledUntil; r._until = _context.Time.time + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    r._wait = Routine.WaitKind.RealUntil; r._until = _context.Time.realtimeSinceStartup + w.Seconds; return;
                case WaitForEndOfFrame:
                    r._wait = Routine.WaitKind.EndOfFrame; return;
                case WaitUntil w:
                    r._wait = Routine.WaitKind.Until; r._condition = w.Condition;
                    // Tested at once, so a condition that already holds costs no frame.
                    if (SafeCondition(r, true)) continue;
                    return;
                case WaitWhile w:
                    r._wait = Routine.WaitKind.While; r._condition = w.Condition;
                    if (!SafeCondition(r, false)) continue;
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r._wait = Routine.WaitKind.Routine; r._waitFor = other; return;
                case IEnumerator nested:
                    r._stack.Push(nested); continue;
                default:
                    // Any other yielded value, such as a number, waits one frame like null.
                    r._wait = Routine.WaitKind.NextFrame; return;
            }
        }
    }

    private static string SafeName(Component c)
    {
        try { return c.name; } catch (InvalidOperationException) { return "?"; }
    }

    private void Compact()
    {
        // Shifts running entries forward in their existing order, so [A, stopped, B] becomes [A,
        // B] and the resume order is kept.
        if (_stopped == 0) return;
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning) _routines[w++] = r;
        }
        _routines.RemoveRange(w, _routines.Count - w);
        _stopped = 0;
    }
}
