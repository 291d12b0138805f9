/*
 * Drives one game: RunFrame takes the clock, input, systems, component steps, routines, drawing,
 * destruction and scene changes through a fixed order. Components enter through OnComponentAdded,
 * wake through AwakeAndEnable and then move in and out of two update lists through Enable and
 * Disable. Both lists stay sorted by the order of adding, and a version counter tells a running
 * loop that they have changed. Destruction is mostly queued and carried out late in the frame,
 * after which Compact drops the dead entries. Exceptions from component and system steps are
 * caught and logged, so one failing step does not end the frame.
 */
namespace Engine;

/// <summary>
/// One running game: its clock, random source, input, log, objects, routines and subsystems. The static
/// facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="Debug"/> …) resolve to the context that is
/// current on the calling thread, so each test can start a fresh host and nothing leaks between them.
/// </summary>
public sealed class EngineContext : IDisposable
{
    /// <summary>
    /// Each thread has its own slot, which starts as null, so a worker thread that reads Current
    /// throws unless a context was made current on that thread.
    /// </summary>
    [ThreadStatic] private static EngineContext? t_current;

    private readonly List<GameObject> _roots = new(256);
    private readonly List<GameObject> _allObjects = new(512);
    private readonly List<Component> _components = new(512);
    // The enabled components whose type has an Update / LateUpdate of its own, in the order they were added:
    // most components (transforms, colliders, renderers) have none, and most that have one sit in a pool
    // switched off; a frame visited all of them. Room for a crowded late stage: long autoplayed runs passed
    // 256 enabled at stage 57 and grew the list mid-fight.
    private readonly List<Component> _updaters = new(1024);
    private readonly List<Component> _lateUpdaters = new(128);
    private readonly Dictionary<Type, byte> _updateSteps = new();
    /// <summary>
    /// Only grows and is not reused after a destroy, so comparing two orders tells which component
    /// was added first.
    /// </summary>
    private int _nextOrder;
    /// <summary>
    /// Raised by each join or leave, so that a running update loop notices that its index may have
    /// shifted.
    /// </summary>
    private int _updateListsVersion;
    private readonly List<Component> _startQueue = new(64);
    private readonly List<Component> _awakeQueue = new(64);
    private readonly List<EngineObject> _destroyQueue = new(64);
    private readonly List<(EngineObject obj, float due)> _delayedDestroy = new(16);
    private readonly List<EngineSystem> _systemsInOrder = new(16);
    private EngineSystem?[] _systems = new EngineSystem?[16];
    /// <summary>
    /// Fixed in size because SingletonSlot hands out references into it: after a resize, a
    /// reference still held would write to the old array.
    /// </summary>
    private readonly object?[] _singletons = new object?[64];
    private int _nextInstanceId = 1;
    /// <summary>
    /// Depth of nested construction batches; while it is above zero, added components wait in
    /// _awakeQueue.
    /// </summary>
    private int _constructionDepth;
    private bool _componentsDirty;
    private bool _shutDown;
    /// <summary>
    /// The context that MakeCurrent displaced, put back by Dispose.
    /// </summary>
    private EngineContext? _previous;

    public EngineContext(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Time = new TimeState();
        Random = new RandomSource(Options.Seed ?? Environment.TickCount);
        Input = new InputState();
        Log = new Logger(() => Time.frameCount);
        MainThread = new MainThreadQueue();
        Scenes = new SceneManager(this);
        Prefabs = new PrefabRegistry();
        Routines = new RoutineScheduler(this);
        Screen = new ScreenState { width = Options.ScreenWidth, height = Options.ScreenHeight };
        // Without a configured folder each context gets a new one under the temp path, so two runs
        // do not share files.
        DataDir = Options.DataDir ?? Path.Combine(Path.GetTempPath(), Options.Game.Name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (Options.CaptureLog) Log.AddSink(LogCapture = new MemoryLogSink());
        if (Options.LogToConsole) Log.AddSink(new ConsoleLogSink());
        if (Options.LogToFile)
        {
            // A log file that can't be opened costs only a warning. It is attempted after the
            // other sinks are added, so they can receive that warning.
            try { Log.AddSink(_fileSink = new FileLogSink(Path.Combine(DataDir, "log.txt"))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"No log file: {e.Message}"); }
        }
    }

    private readonly FileLogSink? _fileSink;

    /// <summary>The context of the calling thread; throws when no host is running there.</summary>
    public static EngineContext Current =>
        t_current ?? throw new InvalidOperationException("No engine context is current on this thread: start a host first.");

    public static EngineContext? CurrentOrNull => t_current;

    public HostOptions Options { get; }
    public TimeState Time { get; }
    public RandomSource Random { get; }
    public InputState Input { get; }
    public Logger Log { get; }
    public MemoryLogSink? LogCapture { get; }
    public MainThreadQueue MainThread { get; }
    public SceneManager Scenes { get; }
    public PrefabRegistry Prefabs { get; }
    public RoutineScheduler Routines { get; }
    public ScreenState Screen { get; }
    public string DataDir { get; }
    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }
    public bool IsFocused { get; internal set; } = true;

    public int ObjectCount => _allObjects.Count;
    public int ComponentCount => _components.Count;

    /// <summary>Makes this the context of the calling thread until <see cref="Dispose"/>.</summary>
    public void MakeCurrent()
    {
        // RunFrame calls this each frame; without the check the second call would store this
        // context as its own predecessor, and Dispose would restore a context that has shut down.
        if (t_current == this) return;
        _previous = t_current;
        t_current = this;
    }

    public void RequestQuit() => QuitRequested = true;

    internal int NextInstanceId() => _nextInstanceId++;

    // --- systems --------------------------------------------------------------------------------
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        int i = SystemSlot<T>.Index;
        // The type check also covers an empty slot, so the first request for a system falls
        // through and creates it.
        if (i < _systems.Length && _systems[i] is T found) return found;
        return CreateSystem<T>(i);
    }

    public T? TryGetSystem<T>() where T : EngineSystem
    {
        int i = SystemSlot<T>.Index;
        return i < _systems.Length ? _systems[i] as T : null;
    }

    private T CreateSystem<T>(int i) where T : EngineSystem, new()
    {
        // Doubling alone may not reach the index: slot 40 in an array of 16 needs 41 entries, not
        // 32.
        if (i >= _systems.Length) Array.Resize(ref _systems, Math.Max(i + 1, _systems.Length * 2));
        var s = new T { Context = this };
        // Stored before OnCreate runs, so an OnCreate that asks for its own system gets this
        // instance and does not create another. A system created during a phase is appended and
        // still takes its turn in that phase.
        _systems[i] = s;
        _systemsInOrder.Add(s);
        s.OnCreate();
        return s;
    }

    internal ref object? SingletonSlot(int index)
    {
        if (index >= _singletons.Length) throw new InvalidOperationException("Too many singleton types.");
        // Returned by reference, so the caller can test and fill the slot in place.
        return ref _singletons[index];
    }

    // --- the frame ------------------------------------------------------------------------------
    /// <summary>Runs one frame in the documented order; <paramref name="draw"/> is the window host's drawing step.</summary>
    public void RunFrame(float unscaledDelta, Action? draw = null)
    {
        if (Profiler != null)
        {
            RunProfiledFrame(unscaledDelta, draw, Profiler);
            return;
        }
        // The static facades resolve through the current context, so this comes before any game
        // code. RunProfiledFrame repeats the sequence below, and a step added or moved here must
        // change there too.
        MakeCurrent();
        Time.Advance(unscaledDelta);
        Input.BeginFrame();
        ForSystems(static s => s.OnInput(), "input");
        MainThread.Drain(Log);
        // Starts run before physics and updates, so a component queued by now has had Start before
        // its first Update.
        RunStarts();
        ForSystems(static s => s.OnPhysics(), "physics");
        RunUpdates(late: false);
        Routines.ResumeFrame();
        ForSystems(static s => s.OnAfterRoutines(), "tweens");
        RunUpdates(late: true);
        ForSystems(static s => s.OnBeforeDraw(), "before draw");
        if (draw != null)
        {
            try { draw(); }
            catch (Exception e) { Log.Exception(e, "drawing"); }
        }
        Routines.ResumeEndOfFrame();
        // Comes after drawing and the end-of-frame routines, so an object queued for destruction
        // in Update still exists for the rest of that frame's steps.
        ProcessDestroys();
        ForSystems(static s => s.OnEndOfFrame(), "end of frame");
        // Last, when no loop over systems or components is running that a scene change could
        // disturb.
        Scenes.ApplyPending();
    }

    /// <summary>When set, frames run timed part by part (see <see cref="FrameProfiler"/>).</summary>
    public FrameProfiler? Profiler { get; set; }

    // The same steps as RunFrame, each timed.
    private void RunProfiledFrame(float unscaledDelta, Action? draw, FrameProfiler p)
    {
        MakeCurrent();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Time.Advance(unscaledDelta);
        Input.BeginFrame();
        TimedSystems(static s => s.OnInput(), "input", p);
        // The systems before this recorded their own times, so the clock restarts here and their
        // share is not counted twice.
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        MainThread.Drain(Log);
        RunStarts();
        p.AddBytes("(main-thread queue, Start)", GC.GetAllocatedBytesForCurrentThread() - bytes);
        p.Add("(main-thread queue, Start)", Lap(ref t));
        TimedSystems(static s => s.OnPhysics(), "physics", p);
        t = System.Diagnostics.Stopwatch.GetTimestamp();
        TimedUpdates(late: false, p);
        // The result is dropped on purpose: TimedUpdates has recorded that stretch, and this only
        // moves t forward so that the routines are charged for their own time alone.
        Lap(ref t);
        bytes = GC.GetAllocatedBytesForCurrentThread();
        Routines.ResumeFrame();
        p.AddBytes("(routines)", GC.GetAllocatedBytesForCurrentThread() - bytes);
        p.Add("(routines)", Lap(ref t));
        TimedSystems(static s => s.OnAfterRoutines(), "tweens", p);
        TimedUpdates(late: true, p);
        TimedSystems(static s => s.OnBeforeDraw(), "before draw", p);
        t = System.Diagnostics.Stopwatch.GetTimestamp();
        if (draw != null)
        {
            try { draw(); }
            catch (Exception e) { Log.Exception(e, "drawing"); }
        }
        p.Add("(draw)", Lap(ref t));
        Routines.ResumeEndOfFrame();
        p.Add("(end-of-frame routines)", Lap(ref t));
        ProcessDestroys();
        p.Add("(destroys)", Lap(ref t));
        TimedSystems(static s => s.OnEndOfFrame(), "end of frame", p);
        t = System.Diagnostics.Stopwatch.GetTimestamp();
        Scenes.ApplyPending();
        p.Add("(scene changes)", Lap(ref t));
        p.Add("(frame)", t - t0);
        p.Frames++;
    }

    /// <summary>
    /// Returns the Stopwatch ticks since t and moves t to now, so calls in a row measure adjoining
    /// stretches without a gap. The unit is raw ticks, not milliseconds.
    /// </summary>
    private static long Lap(ref long t)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long d = now - t;
        t = now;
        return d;
    }

    private void TimedSystems(Action<EngineSystem> phase, string where, FrameProfiler p)
    {
        for (int i = 0; i < _systemsInOrder.Count; i++)
        {
            var s = _systemsInOrder[i];
            var name = p.NameOf(s.GetType(), where, system: true); // made before the count: not the step's bytes
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            try { phase(s); }
            catch (Exception e) { Log.Exception(e, $"{s.GetType().Name} ({where})"); }
            // Taken after the catch, so a step that throws is still charged for its time,
            // including the logging of the exception.
            t = System.Diagnostics.Stopwatch.GetTimestamp() - t;
            p.AddBytes(name, GC.GetAllocatedBytesForCurrentThread() - bytes);
            p.Add(name, t);
        }
    }

    private void TimedUpdates(bool late, FrameProfiler p)
    {
        var list = late ? _lateUpdaters : _updaters;
        p.Count(late ? "(enabled components with a LateUpdate)" : "(enabled components with an Update)", list.Count);
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        // The same walk as in RunUpdates, with measuring around each call; the two must keep the
        // same rules for skipping and resuming.
        int last = _nextOrder - 1;
        int version = _updateListsVersion;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c._order > last) break;
            if (c._started && c.isActiveAndEnabled)
            {
                var name = p.NameOf(c.GetType(), late ? "LateUpdate" : "Update");
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long s = System.Diagnostics.Stopwatch.GetTimestamp();
                try
                {
                    if (late) c.LateUpdate(); else c.Update();
                }
                catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{c.name}'"); }
                s = System.Diagnostics.Stopwatch.GetTimestamp() - s;
                p.AddBytes(name, GC.GetAllocatedBytesForCurrentThread() - bytes);
                p.Add(name, s);
            }
            if (version != _updateListsVersion)
            {
                version = _updateListsVersion;
                i = FirstAtOrAfter(list, c._order + 1) - 1;
            }
        }
        // Covers the whole walk with its skipped components and the profiler's own bookkeeping, so
        // it exceeds the sum of the entries by type.
        p.Add(late ? "(LateUpdate loop, all)" : "(Update loop, all)", System.Diagnostics.Stopwatch.GetTimestamp() - t);
    }

    private void ForSystems(Action<EngineSystem> phase, string where)
    {
        // Count is read again on each turn, so a system created by a phase joins it at the end.
        // Each call has its own catch, so the remaining systems still run.
        for (int i = 0; i < _systemsInOrder.Count; i++)
        {
            try { phase(_systemsInOrder[i]); }
            catch (Exception e) { Log.Exception(e, $"{_systemsInOrder[i].GetType().Name} ({where})"); }
        }
    }

    private void RunStarts()
    {
        // Start may enable further components; those start next frame.
        int n = _startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            // Cleared before the checks: a component that is switched off at this moment leaves
            // the queue, and Enable can queue it again later.
            c._startQueued = false;
            if (c._destroyed || c._started) continue;
            if (!c.isActiveAndEnabled) continue; // queued again when it is enabled
            // Set before the call, so a Start that throws is not repeated and the component still
            // gets its updates.
            c._started = true;
            Safe(c, static x => x.Start(), "Start");
        }
        // Removes only the entries handled above; those appended by a Start move to the front for
        // the next frame.
        _startQueue.RemoveRange(0, n);
    }

    private void RunUpdates(bool late)
    {
        // A step may switch components on or off: one it switches off before its turn is skipped, one it
        // switches on runs if its turn is still to come, and one added during the loop waits for the next frame.
        var list = late ? _lateUpdaters : _updaters;
        // The highest order given out before the loop; anything above it was added by a step
        // during the loop.
        int last = _nextOrder - 1;
        int version = _updateListsVersion;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // The list is sorted by order, so the first newer component means that the rest are
            // newer too.
            if (c._order > last) break;
            if (c._started && c.isActiveAndEnabled)
            {
                try
                {
                    if (late) c.LateUpdate(); else c.Update();
                }
                catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{c.name}'"); }
            }
            // A join or leave shifts the indexes, so the place is found again by order. With
            // orders 3, 5, 8, suppose the Update of 5 switches 3 off: the list is now 5, 8, the
            // search for 6 gives index 1, i becomes 0 and the loop goes on to 8. Keeping i = 1
            // would have skipped 8.
            if (version != _updateListsVersion)
            {
                version = _updateListsVersion;
                i = FirstAtOrAfter(list, c._order + 1) - 1;
            }
        }
    }

    /// <summary>
    /// Runs one lifecycle step and logs what it throws. Callers set their state flags before the
    /// call, so a failed Awake, OnEnable or Start counts as done and is not tried again.
    /// </summary>
    internal void Safe(Component c, Action<Component> step, string stepName)
    {
        try { step(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{stepName} on '{SafeName(c)}'"); }
    }

    private static string SafeName(Component c)
    {
        // The name comes from the owning object and throws for an unattached component; the log
        // line then shows "?" and the handler itself does not fail.
        try { return c.name; } catch (InvalidOperationException) { return "?"; }
    }

    public void NotifyApplicationPause(bool paused)
    {
        MakeCurrent();
        // Components added by a callback lie beyond n and are not told. Only the object's active
        // state counts: a component with enabled set to false on an active object is still called.
        int n = _components.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _components[i];
            if (c._destroyed || !c.gameObject.activeInHierarchy) continue;
            Safe(c, paused ? static x => x.OnApplicationPause(true) : static x => x.OnApplicationPause(false), "OnApplicationPause");
        }
    }

    // --- objects and lifecycle ------------------------------------------------------------------
    internal void RegisterObject(GameObject go)
    {
        _allObjects.Add(go);
        // A new object starts as a root; OnRootChanged takes it out when it gains a parent and
        // appends it again when it loses one.
        _roots.Add(go);
    }

    internal void OnRootChanged(GameObject go, bool isRoot)
    {
        if (isRoot) _roots.Add(go); else _roots.Remove(go);
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void BeginConstruction() => _constructionDepth++;

    internal void EndConstruction()
    {
        // Only the end of the outermost batch wakes the queue. The depth is zero by then, so a
        // component that an Awake adds directly is woken at once and does not join the queue.
        if (--_constructionDepth > 0) return;
        // Awake in the order the components were added, then OnEnable, as one step per component.
        for (int i = 0; i < _awakeQueue.Count; i++)
        {
            var c = _awakeQueue[i];
            // Cleared even when the object is inactive, because ActivateTree and WakeTree skip
            // pending components and could otherwise not wake this one later.
            c._awakePending = false;
            if (c._destroyed || !c.gameObject.activeInHierarchy) continue;
            AwakeAndEnable(c);
        }
        _awakeQueue.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        // The order and the update steps must be set before AwakeAndEnable, which may insert the
        // component into the sorted lists.
        c._order = _nextOrder++;
        c._updateSteps = UpdateStepsOf(c.GetType());
        if (_constructionDepth > 0)
        {
            c._awakePending = true;
            _awakeQueue.Add(c);
            return;
        }
        if (c.gameObject.activeInHierarchy) AwakeAndEnable(c);
    }

    // 1: the type overrides Update, 2: LateUpdate.
    private byte UpdateStepsOf(Type type)
    {
        // The reflection search runs once per type; later components of that type reuse the stored
        // bits.
        if (_updateSteps.TryGetValue(type, out byte steps)) return steps;
        // The bits add up: a type that overrides both steps gets 3 and joins both lists, and one
        // with neither gets 0 and joins none.
        steps = (byte)((Overrides(type, nameof(Component.Update)) ? 1 : 0) | (Overrides(type, nameof(Component.LateUpdate)) ? 2 : 0));
        _updateSteps[type] = steps;
        return steps;
    }

    // A component is in the update lists exactly while it is enabled (OnEnable ran, OnDisable has not).
    private void JoinUpdateLists(Component c)
    {
        if (c._inUpdateLists || c._updateSteps == 0) return;
        c._inUpdateLists = true;
        if ((c._updateSteps & 1) != 0) InsertInOrder(_updaters, c);
        if ((c._updateSteps & 2) != 0) InsertInOrder(_lateUpdaters, c);
        _updateListsVersion++;
    }

    private void LeaveUpdateLists(Component c)
    {
        if (!c._inUpdateLists) return;
        c._inUpdateLists = false;
        // Found by binary search on the order, which is unique to each component, so the list
        // isn't scanned from the start.
        if ((c._updateSteps & 1) != 0) _updaters.RemoveAt(IndexOfOrder(_updaters, c._order));
        if ((c._updateSteps & 2) != 0) _lateUpdaters.RemoveAt(IndexOfOrder(_lateUpdaters, c._order));
        _updateListsVersion++;
    }

    private static void InsertInOrder(List<Component> list, Component c)
    {
        int n = list.Count;
        // A newly added component usually belongs at the end. An older one that is switched on
        // again goes back to its place: order 5 enters 2, 9 at index 1.
        if (n == 0 || list[n - 1]._order < c._order) { list.Add(c); return; }
        list.Insert(FirstAtOrAfter(list, c._order), c);
    }

    private static int IndexOfOrder(List<Component> list, int order)
    {
        int i = FirstAtOrAfter(list, order);
        return i < list.Count && list[i]._order == order ? i : throw new InvalidOperationException("A component left the update lists twice.");
    }

    // The index of the first component added at or after `order` (binary search; the lists are in order).
    private static int FirstAtOrAfter(List<Component> list, int order)
    {
        // Orders 3, 5, 8 searched for 6: mid 1 holds 5, so lo becomes 2; mid 2 holds 8, so hi
        // becomes 2, and the result is 2. When every order is smaller the result is list.Count,
        // which callers must check before indexing.
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid]._order < order) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private static bool Overrides(Type type, string step)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        // Climbs from the type to just below Component, so an override inherited from a class in
        // between counts, while the empty methods of Component do not.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | System.Reflection.BindingFlags.DeclaredOnly))
            {
                // The base definition must be the one in Component: a method that merely hides
                // Update under the same name would not be reached by the engine's virtual call.
                if (m.Name == step && m.GetParameters().Length == 0 && m.IsVirtual
                    && m.GetBaseDefinition().DeclaringType == typeof(Component))
                    return true;
            }
        }
        return false;
    }

    private void AwakeAndEnable(Component c)
    {
        if (!c._awoken)
        {
            // Set before Awake, so that an Awake which activates its own object again does not run
            // twice.
            c._awoken = true;
            Safe(c, static x => x.Awake(), "Awake");
            // Awake may have destroyed the component or switched its object off; it then stays
            // awake but not enabled, and a later activation goes straight to the check below.
            if (c._destroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled && !c._enabledState) Enable(c);
    }

    private void Enable(Component c)
    {
        // Set before OnEnable, so a component that switches itself off inside OnEnable is seen as
        // enabled and gets its OnDisable. The check after the call then keeps it out of the start
        // queue.
        c._enabledState = true;
        JoinUpdateLists(c);
        Safe(c, static x => x.OnEnable(), "OnEnable");
        if (!c._started && !c._startQueued && c._enabledState)
        {
            c._startQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Disable(Component c)
    {
        // Cleared and taken off the lists before OnDisable, so a change made inside that step
        // doesn't disable it a second time.
        c._enabledState = false;
        LeaveUpdateLists(c);
        Safe(c, static x => x.OnDisable(), "OnDisable");
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // A change made before Awake, or while the object is inactive, needs no action here:
        // AwakeAndEnable reads enabled when its time comes.
        if (c._awakePending || !c._awoken || !c.gameObject.activeInHierarchy) return;
        if (c.enabled && !c._enabledState) Enable(c);
        else if (!c.enabled && c._enabledState) Disable(c);
    }

    /// <summary>
    /// Runs Awake down the tree without looking at active states and without OnEnable. Since
    /// _awoken is then set, a later activation only enables these components.
    /// </summary>
    internal void WakeTree(GameObject go)
    {
        if (go._destroyed) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A component still waiting for its builder to finish wakes with the rest of that build.
            if (c._destroyed || c._awoken || c._awakePending) continue;
            c._awoken = true;
            Safe(c, static x => x.Awake(), "Awake");
        }
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++) WakeTree(children[i].gameObject);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (active) ActivateTree(go); else DeactivateTree(go);
    }

    private void ActivateTree(GameObject go)
    {
        // A child that was switched off itself stays off, with everything below it, when its
        // parent becomes active.
        if (!go._activeSelf || go._destroyed) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || c._awakePending) continue;
            AwakeAndEnable(c);
            if (!go.activeInHierarchy) return; // a step switched it off again
        }
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++) ActivateTree(children[i].gameObject);
    }

    private void DeactivateTree(GameObject go)
    {
        if (!go._activeSelf && go.transform.parent != null && go != go.transform.root.gameObject)
        {
            // an inactive child had no enabled components; nothing below it to switch off
        }
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._enabledState && !c._destroyed) Disable(c);
        }
        // Stopped after the OnDisable calls of this object, so a routine started by one of them is
        // stopped as well.
        Routines.StopAllOf(go);
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++) DeactivateTree(children[i].gameObject);
    }

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        // A delay of 2 at time 10 falls due at 12. Delayed requests may repeat an object; the flag
        // below keeps it to one entry in the immediate queue.
        if (delay > 0f) { _delayedDestroy.Add((obj, Time.time + delay)); return; }
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    private void ProcessDestroys()
    {
        // Runs backwards, so that RemoveAt shifts only entries already visited.
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].due <= Time.time)
            {
                QueueDestroy(_delayedDestroy[i].obj, 0f);
                _delayedDestroy.RemoveAt(i);
            }
        }
        // OnDestroy may destroy more; those go in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_componentsDirty) Compact();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj._destroyed) return;
        // A Transform cannot go alone: destroying one destroys its whole object, while another
        // component is just taken off its owner.
        if (obj is GameObject go) DestroyGameObject(go);
        else if (obj is Component c && c is not Transform) DestroyComponent(c, removeFromOwner: true);
        else if (obj is Transform t) DestroyGameObject(t.gameObject);
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go._destroyed) return;
        // The whole tree is disabled before the first OnDestroy, so no OnDisable in it finds a
        // part already destroyed by this call.
        if (go.activeInHierarchy) DeactivateTree(go);
        DestroyTree(go);
        // Only the top object is detached; its children are destroyed along with it.
        go.transform.DetachFromParentForDestroy();
    }

    private void DestroyTree(GameObject go)
    {
        var comps = go._components;
        // Not removed from the owner here, because that would shift the list being walked and skip
        // the next component.
        for (int i = 0; i < comps.Count; i++) DestroyComponent(comps[i], removeFromOwner: false);
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].gameObject);
        // Marked after its components and children, so their OnDestroy steps still see an owner
        // that isn't marked destroyed.
        go._destroyed = true;
        go.transform._destroyed = true;
        Routines.StopAllOf(go);
        _componentsDirty = true;
    }

    private void DestroyComponent(Component c, bool removeFromOwner)
    {
        if (c._destroyed) return;
        if (c._enabledState) Disable(c);
        // A component that was never awake gets no OnDestroy, which keeps the two steps paired.
        // The destroyed mark follows, so the component still counts as alive during the step.
        if (c._awoken) Safe(c, static x => x.OnDestroy(), "OnDestroy");
        c._destroyed = true;
        Routines.StopAll(c);
        if (removeFromOwner) c.gameObject._components.Remove(c);
        _componentsDirty = true;
    }

    private void Compact()
    {
        _componentsDirty = false;
        // One pass per list for all that died, instead of a search and removal for each object.
        // Until it runs, the lists hold dead entries, which is why the loops over them test
        // _destroyed.
        _components.RemoveAll(static c => c._destroyed);
        _allObjects.RemoveAll(static g => g._destroyed);
        _roots.RemoveAll(static g => g._destroyed);
    }

    /// <summary>Tears down every object not kept across loads (a scene load).</summary>
    internal void UnloadSceneObjects()
    {
        ForSystems(static s => s.OnSceneUnloading(), "scene unloading");
        // Walks a copy, because destroying a root can change _roots through detaching or through
        // what an OnDestroy does.
        var roots = _roots.ToArray();
        foreach (var go in roots)
            if (!go.keepAcrossLoads && !go._destroyed) DestroyGameObject(go);
        _destroyQueue.Clear();
        // Delayed requests for surviving objects stay and fall due in the new scene.
        _delayedDestroy.RemoveAll(static d => d.obj._destroyed);
        _startQueue.RemoveAll(static c => c._destroyed);
        Compact();
        Routines.ResumeEndOfFrame(); // drops stopped routines
    }

    // --- finding ----------------------------------------------------------------------------------
    internal GameObject? FindObject(string name)
    {
        // With a slash, "A/B/C" looks for an active root A and then "B/C" below it. If that root
        // lacks the path, the search goes on to the next root of the same name.
        int slash = name.IndexOf('/');
        for (int i = 0; i < _allObjects.Count; i++)
        {
            var go = _allObjects[i];
            if (go._destroyed || !go.activeInHierarchy) continue;
            if (slash < 0)
            {
                if (go.name == name) return go;
            }
            else if (go.transform.parent == null && go.name == name[..slash])
            {
                var t = go.transform.Find(name[(slash + 1)..]);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
        }
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            // Matches subclasses of T as well, and returns the one added first.
            if (c is T t && !c._destroyed && (includeInactive || c.gameObject.activeInHierarchy)) return t;
        }
        return null;
    }

    internal void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : Component
    {
        // The caller's list is emptied first, so it can be reused between calls but loses what it
        // held.
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T t && !c._destroyed && (includeInactive || c.gameObject.activeInHierarchy)) results.Add(t);
        }
    }

    // --- shutdown ---------------------------------------------------------------------------------
    /// <summary>Saves what must be saved (systems' OnShutdown), destroys every object and stops being current.</summary>
    public void Dispose()
    {
        if (_shutDown) return;
        _shutDown = true;
        var prev = t_current;
        // Shutdown and OnDestroy code uses the static facades, so they must resolve to this
        // context even when another one is current.
        t_current = this;
        ForSystems(static s => s.OnShutdown(), "shutdown");
        foreach (var go in _roots.ToArray())
            if (!go._destroyed) DestroyGameObject(go);
        Compact();
        // Closed after the objects are gone, so messages from their OnDestroy steps can still
        // reach the file.
        _fileSink?.Dispose();
        // If this context was current, the one it displaced returns; otherwise the thread keeps
        // the one it had before the call.
        t_current = prev == this ? _previous : prev;
    }
}
