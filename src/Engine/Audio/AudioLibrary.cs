using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Every clip of the game by name. At first use it renders each definition under the assets folder's
/// "sounds/": files named "NAME.sound.json" (effects) and "NAME.music.json" (music); NAME is the clip's name.
/// A malformed file is logged as an error and skipped; the game goes on without that sound.
/// Clips are looked up like resources: <c>Load("RealSound/click")</c> or <c>Load("click")</c>.
/// </summary>
public sealed class AudioLibrary : EngineSystem
{
    /// <summary>The resource folder the game asks for its clips in.</summary>
    public const string ResourceFolder = "RealSound/";

    public const string SoundSuffix = ".sound.json";
    public const string MusicSuffix = ".music.json";

    // Rendering is pure and clips are immutable, so one rendering of an unchanged file serves every context
    // of the process (tests start many hosts; the music takes a moment to render).
    private static readonly ConcurrentDictionary<string, (DateTime Written, long Size, AudioClip Clip, CacheNote Note)> s_rendered =
        new(StringComparer.Ordinal);

    // What happened to a clip's disk cache, logged by the first load that finds it (a worker thread cannot log).
    private sealed class CacheNote
    {
        private string? _text;
        public CacheNote(string? text) => _text = text;
        public string? Take() => Interlocked.Exchange(ref _text, null);
    }

    // Sounds and music being made ready on worker threads for this context: stopped and waited for at shutdown,
    // so that nothing writes into the data folder once the context is gone.
    private readonly List<(Task Work, CancellationTokenSource Stop)> _preparing = new();

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedMissing = new(StringComparer.Ordinal);
    private string? _folder;
    private bool _loaded;

    /// <summary>The folder of definitions; "sounds" in the host's assets folder unless set before first use.</summary>
    public string SoundsFolder
    {
        get => _folder ??= Path.Combine(Context.Options.AssetsDir, "sounds");
        set
        {
            if (_loaded) throw new InvalidOperationException($"{nameof(SoundsFolder)} must be set before the first clip is loaded.");
            _folder = value;
        }
    }

    /// <summary>
    /// When set (the window host does), a piece of music that must be rendered or checked first is made ready on a
    /// worker thread after the load returns; until then it plays as silence held at its start. Otherwise the load
    /// waits for it. Set before the first clip is loaded.
    /// </summary>
    public bool PrepareInBackground { get; set; }

    public int Count
    {
        get
        {
            EnsureLoaded();
            return _clips.Count;
        }
    }

    /// <summary>The clip of that name, with or without the "RealSound/" folder; null (and one warning per name) when there is none.</summary>
    public AudioClip? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        EnsureLoaded();
        string name = NameOf(path);
        if (_clips.TryGetValue(name, out var clip)) return clip;
        if (_warnedMissing.Add(name)) Context.Log.Warning($"Audio: no clip is named \"{name}\" (asked for \"{path}\").");
        return null;
    }

    /// <summary>Adds every clip under <paramref name="folder"/> ("RealSound/" or "" for all) to <paramref name="results"/>, sorted by name.</summary>
    public void LoadAll(string folder, List<AudioClip> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        EnsureLoaded();
        string f = folder.TrimEnd('/');
        if (f.Length != 0 && f != ResourceFolder.TrimEnd('/'))
            return;
        int start = results.Count;
        results.AddRange(_clips.Values);
        results.Sort(start, results.Count - start, Comparer<AudioClip>.Create(static (a, b) => string.CompareOrdinal(a.name, b.name)));
    }

    /// <summary>Adds a clip made at run time; a name already taken is an error.</summary>
    public void Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EnsureLoaded();
        if (!_clips.TryAdd(clip.name, clip))
            throw new ArgumentException($"A clip named \"{clip.name}\" is already registered.", nameof(clip));
    }

    /// <summary>Renders the definitions now rather than at the first lookup (a loading screen may want that).</summary>
    public void EnsureLoaded()
    {
        if (_ahead is { } ahead)
        {
            _ahead = null;
            try { ahead.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Context.Log.Warning($"Audio: loading the sounds ahead failed ({e.GetType().Name}: {e.Message}); they are loaded again now.");
                _clips.Clear();
                LoadDefinitions();
            }
        }
        if (_loaded) return;
        _loaded = true;
        LoadDefinitions();
    }

    private Task? _ahead;

    /// <summary>
    /// Starts the load on a worker thread (the window host does, while the window opens); the first use of a
    /// clip waits for it. What the load logs is logged from that worker.
    /// </summary>
    public void LoadAhead()
    {
        if (_loaded) return;
        _loaded = true;
        _ = SoundsFolder; // fixed from here on, as after a load
        _ahead = Task.Run(LoadDefinitions);
    }

    private void LoadDefinitions()
    {
        string folder = SoundsFolder;
        if (!Directory.Exists(folder))
        {
            Context.Log.Warning($"Audio: the sound folder \"{folder}\" does not exist; the game runs without sound.");
            return;
        }

        var files = new List<string>();
        foreach (string file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            if (IsDefinition(file)) files.Add(file);
            else Context.Log.Warning($"Audio: \"{file}\" is not read: a definition is named NAME{SoundSuffix} or NAME{MusicSuffix}.");
        }
        files.Sort(StringComparer.Ordinal);

        var clips = new AudioClip?[files.Count];
        var errors = new string?[files.Count];
        var notes = new string?[files.Count];
        string cache = CacheFolderOf(Context);
        Parallel.For(0, files.Count, i =>
        {
            try { clips[i] = RenderCached(files[i], Path.GetRelativePath(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(folder)) ?? folder, files[i]), cache, out notes[i], takeNote: true, this); }
            catch (SoundDefinitionException e) { errors[i] = e.Message; }
            catch (IOException e) { errors[i] = $"{files[i]}: cannot be read: {e.Message}"; }
            catch (UnauthorizedAccessException e) { errors[i] = $"{files[i]}: cannot be read: {e.Message}"; }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever else goes wrong with one definition costs that sound only, not the game.
                errors[i] = $"{files[i]}: cannot be rendered: {e.GetType().Name}: {e.Message}";
            }
        });

        StartLaterRendering();
        for (int i = 0; i < files.Count; i++)
        {
            if (notes[i] is { } note) Context.Log.Warning("Audio: " + note);
            if (errors[i] is { } error)
            {
                Context.Log.Error($"Audio: sound skipped: {error}");
                continue;
            }
            var clip = clips[i]!;
            if (!_clips.TryAdd(clip.name, clip))
                Context.Log.Error($"Audio: sound skipped: {files[i]}: the name \"{clip.name}\" is already taken by another definition.");
        }
    }

    /// <summary>
    /// Renders the definitions under <paramref name="folder"/> on a worker thread ahead of their first use (a
    /// title screen's idle time), so that the later load finds them rendered. Errors are left for that load
    /// to report.
    /// </summary>
    public static Task PrerenderAsync(string folder, string? cacheFolder = null) => Task.Run(() => Prerender(folder, cacheFolder, CancellationToken.None));

    /// <summary>
    /// Renders this context's definitions (into its sound cache) on a worker thread that starts after the next
    /// frame, ahead of their first use (a title screen's idle time). Unlike <see cref="PrerenderAsync"/>, the
    /// worker belongs to the context: its shutdown stops the worker and waits for it, so nothing is written into
    /// the data folder afterwards. Errors are left for the later load to report.
    /// </summary>
    public Task PrerenderAhead()
    {
        string folder = SoundsFolder, cache = CacheFolderOf(Context);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Defer(stop =>
        {
            try { Prerender(folder, cache, stop); }
            catch (OperationCanceledException) { }
            finally { done.SetResult(); }
        });
        return done.Task;
    }

    private static void Prerender(string folder, string? cacheFolder, CancellationToken stop)
    {
        if (!Directory.Exists(folder)) return;
        foreach (string file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            stop.ThrowIfCancellationRequested();
            if (!IsDefinition(file)) continue;
            try { RenderCached(file, Path.GetFileName(file), cacheFolder, out _, takeNote: false, null, stop); }
            catch (Exception e) when (e is not (OutOfMemoryException or OperationCanceledException)) { }
        }
    }

    /// <summary>Where a context keeps rendered clips between launches: "sound-cache" in its data folder.</summary>
    public static string CacheFolderOf(EngineContext context) => Path.Combine(context.DataDir, RenderedSoundCache.FolderName);

    /// <summary>
    /// Reads and renders one definition file ("NAME.sound.json" or "NAME.music.json"); <paramref name="displayName"/>
    /// names it in errors. Throws <see cref="SoundDefinitionException"/> for a malformed definition.
    /// </summary>
    public static AudioClip RenderFile(string path, string? displayName = null)
    {
        string shown = displayName ?? Path.GetFileName(path);
        string fileName = Path.GetFileName(path);
        string name = ClipNameOf(fileName);
        if (name.Length == 0) throw new SoundDefinitionException(shown, "", "the file name gives no clip name");
        string text = File.ReadAllText(path);
        if (fileName.EndsWith(MusicSuffix, StringComparison.OrdinalIgnoreCase))
            return Sequencer.Render(name, MusicDefinitionParser.Parse(shown, text));
        if (fileName.EndsWith(SoundSuffix, StringComparison.OrdinalIgnoreCase))
            return Synthesiser.Render(name, SoundDefinitionParser.Parse(shown, text));
        throw new SoundDefinitionException(shown, "", $"the file name must end in \"{SoundSuffix}\" or \"{MusicSuffix}\"");
    }

    /// <summary>The clip name a definition file gives: its file name up to the first dot.</summary>
    public static string ClipNameOf(string fileName)
    {
        int dot = fileName.IndexOf('.');
        return dot < 0 ? fileName : fileName[..dot];
    }

    private static bool IsDefinition(string file) =>
        file.EndsWith(SoundSuffix, StringComparison.OrdinalIgnoreCase) || file.EndsWith(MusicSuffix, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The clip of one definition: from this process's memory, else from the disk cache in
    /// <paramref name="cacheFolder"/> (when given), else rendered now and written there. <paramref name="note"/>
    /// says what went wrong with the disk cache, which never stops the clip (taken only by a load that logs it).
    /// </summary>
    private static AudioClip RenderCached(string path, string displayName, string? cacheFolder, out string? note, bool takeNote, AudioLibrary? owner,
        CancellationToken stop = default)
    {
        note = null;
        string full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (s_rendered.TryGetValue(full, out var hit) && hit.Written == info.LastWriteTimeUtc && hit.Size == info.Length && hit.Clip.Stream is not { Failed: true })
        {
            if (takeNote) note = hit.Note.Take();
            return hit.Clip;
        }
        if (cacheFolder != null && full.EndsWith(MusicSuffix, StringComparison.OrdinalIgnoreCase))
            return StreamMusic(full, info, displayName, cacheFolder, out note, takeNote, owner, stop);
        AudioClip? clip = null;
        string? cached = null;
        if (cacheFolder != null)
        {
            string name = ClipNameOf(Path.GetFileName(full));
            cached = RenderedSoundCache.PathFor(cacheFolder, name, File.ReadAllBytes(full));
            clip = RenderedSoundCache.TryRead(cached, name, out string? problem);
            if (problem != null) note = $"the cached rendering {cached} is ignored ({problem}); the sound is rendered again.";
            if (clip is null && owner is { PrepareInBackground: true } && full.EndsWith(SoundSuffix, StringComparison.OrdinalIgnoreCase))
                return owner.RenderLater(full, info, displayName, cached, ref note, takeNote);
        }
        if (clip is null)
        {
            clip = RenderFile(full, displayName);
            if (cached != null)
            {
                try { RenderedSoundCache.Write(cached, clip); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    note ??= $"the rendering of \"{clip.name}\" could not be cached in {cacheFolder}: {e.Message}";
                }
            }
        }
        // A note found on a worker waits in the entry for the first load, which logs it.
        var box = new CacheNote(note);
        s_rendered[full] = (info.LastWriteTimeUtc, info.Length, clip, box);
        note = takeNote ? box.Take() : null;
        return clip;
    }

    /// <summary>
    /// Music with a disk cache is never held whole: the clip streams from its rendering in the cache, which is
    /// checked, or rendered and written a stretch at a time, first (here, or on a worker when
    /// <paramref name="owner"/> prepares in the background).
    /// </summary>
    private static AudioClip StreamMusic(string full, FileInfo info, string displayName, string cacheFolder, out string? note, bool takeNote, AudioLibrary? owner,
        CancellationToken stop)
    {
        string fileName = Path.GetFileName(full);
        string name = ClipNameOf(fileName);
        if (name.Length == 0) throw new SoundDefinitionException(displayName, "", "the file name gives no clip name");
        byte[] bytes = File.ReadAllBytes(full);
        // Decoded as File.ReadAllText does, so that a byte order mark is no parse error.
        string text;
        using (var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
            text = reader.ReadToEnd();
        var plan = MusicPlan.Of(name, MusicDefinitionParser.Parse(displayName, text));
        string cached = RenderedSoundCache.PathFor(cacheFolder, name, bytes);
        var stream = new ClipStream(MusicPlan.Channels, plan.Frames);
        var clip = new AudioClip(name, stream, Synthesiser.SampleRate);
        var box = new CacheNote(null);
        var entry = (info.LastWriteTimeUtc, info.Length, clip, box);
        s_rendered[full] = entry;

        if (owner is { PrepareInBackground: true })
        {
            var log = owner.Context.Log;
            owner.Defer(shutdown =>
            {
                try
                {
                    if (MusicStreamer.Prepare(plan, cached, stream, shutdown) is { } found) log.Warning("Audio: " + found);
                }
                catch (OperationCanceledException)
                {
                    // Stopped by the context's shutdown: the next load starts again.
                    stream.Fail();
                    s_rendered.TryRemove(new KeyValuePair<string, (DateTime, long, AudioClip, CacheNote)>(full, entry));
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    stream.Fail();
                    s_rendered.TryRemove(new KeyValuePair<string, (DateTime, long, AudioClip, CacheNote)>(full, entry));
                    log.Error($"Audio: sound skipped: {displayName}: cannot be rendered: {e.GetType().Name}: {e.Message}");
                }
            });
            note = null;
            return clip;
        }

        try
        {
            note = MusicStreamer.Prepare(plan, cached, stream, stop);
        }
        catch
        {
            stream.Fail();
            s_rendered.TryRemove(new KeyValuePair<string, (DateTime, long, AudioClip, CacheNote)>(full, entry));
            throw;
        }
        if (!takeNote && note != null)
        {
            box = new CacheNote(note);
            s_rendered[full] = (info.LastWriteTimeUtc, info.Length, clip, box);
            note = null;
        }
        return clip;
    }

    private readonly List<(string Full, (DateTime, long, AudioClip, CacheNote) Entry, SoundDefinition Definition, string Cached, ClipStream Stream)> _later = new();

    /// <summary>
    /// A sound the cache does not hold, with the load preparing in the background: the definition is read now
    /// (its errors are the load's), its samples are rendered on a worker once the load is done.
    /// </summary>
    private AudioClip RenderLater(string full, FileInfo info, string displayName, string cached, ref string? note, bool takeNote)
    {
        string name = ClipNameOf(Path.GetFileName(full));
        if (name.Length == 0) throw new SoundDefinitionException(displayName, "", "the file name gives no clip name");
        var definition = SoundDefinitionParser.Parse(displayName, File.ReadAllText(full));
        var (channels, frames) = Synthesiser.Shape(definition);
        var stream = new ClipStream(channels, frames);
        var clip = new AudioClip(name, stream, Synthesiser.SampleRate);
        var box = new CacheNote(takeNote ? null : note);
        if (!takeNote) note = null;
        var entry = (info.LastWriteTimeUtc, info.Length, clip, box);
        s_rendered[full] = entry;
        lock (_later) _later.Add((full, entry, definition, cached, stream));
        return clip;
    }

    // Renders the sounds the load left for later on a worker (the load's files in parallel), caching each.
    private void StartLaterRendering()
    {
        (string Full, (DateTime, long, AudioClip, CacheNote) Entry, SoundDefinition Definition, string Cached, ClipStream Stream)[] later;
        lock (_later)
        {
            later = _later.ToArray();
            _later.Clear();
        }
        if (later.Length == 0) return;
        var log = Context.Log;
        Defer(stop =>
        {
            var options = new ParallelOptions { CancellationToken = stop };
            try
            {
                Parallel.For(0, later.Length, options, i =>
                {
                    var (_, _, definition, cached, stream) = later[i];
                    float[] samples;
                    try { samples = Synthesiser.RenderSamples(definition); }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        stream.Fail();
                        log.Error($"Audio: sound skipped: {later[i].Full}: cannot be rendered: {e.GetType().Name}: {e.Message}");
                        return;
                    }
                    stream.Attach(samples);
                    if (stop.IsCancellationRequested) return;
                    var clip = new AudioClip(later[i].Entry.Item3.name, samples, stream.Channels, Synthesiser.SampleRate);
                    try { RenderedSoundCache.Write(cached, clip); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        log.Warning($"Audio: the rendering of \"{clip.name}\" could not be cached in {Path.GetDirectoryName(cached)}: {e.Message}");
                    }
                });
            }
            catch (OperationCanceledException)
            {
                // Stopped by the shutdown: what was not rendered stays silent, and the next load starts again.
                foreach (var (full, entry, _, _, stream) in later)
                {
                    if (stream.Ready) continue;
                    stream.Fail();
                    s_rendered.TryRemove(new KeyValuePair<string, (DateTime, long, AudioClip, CacheNote)>(full, entry));
                }
            }
        });
    }

    private readonly List<Action<CancellationToken>> _deferred = new();

    // Work for a worker thread, started after the frame the load happened in so that it does not hold up that frame.
    private void Defer(Action<CancellationToken> work)
    {
        lock (_deferred) _deferred.Add(work);
    }

    protected internal override void OnEndOfFrame()
    {
        if (_deferred.Count == 0) return;
        Action<CancellationToken>[] start;
        lock (_deferred)
        {
            start = _deferred.ToArray();
            _deferred.Clear();
        }
        foreach (var work in start)
        {
            var stop = new CancellationTokenSource();
            var token = stop.Token;
            var task = Task.Run(() => work(token));
            lock (_preparing) _preparing.Add((task, stop));
        }
    }

    protected internal override void OnShutdown()
    {
        // A load still running ahead may yet hand work to the lists below.
        if (_ahead is { } ahead)
        {
            _ahead = null;
            try { ahead.Wait(); } catch (AggregateException) { }
        }
        Action<CancellationToken>[] never;
        lock (_deferred)
        {
            never = _deferred.ToArray();
            _deferred.Clear();
        }
        // Work that never started runs stopped: it gives up at once and leaves its clips silent.
        using (var stopped = new CancellationTokenSource())
        {
            stopped.Cancel();
            foreach (var work in never) work(stopped.Token);
        }
        (Task Work, CancellationTokenSource Stop)[] preparing;
        lock (_preparing)
        {
            preparing = _preparing.ToArray();
            _preparing.Clear();
        }
        foreach (var (_, stop) in preparing) stop.Cancel();
        foreach (var (work, stop) in preparing)
        {
            // The worker checks for the stop between stretches, each a few milliseconds of rendering.
            try { work.Wait(); } catch (AggregateException) { }
            stop.Dispose();
        }
    }

    private static string NameOf(string path)
    {
        string p = path.Replace('\\', '/');
        if (p.StartsWith(ResourceFolder, StringComparison.Ordinal)) p = p[ResourceFolder.Length..];
        int slash = p.LastIndexOf('/');
        return slash >= 0 ? p[(slash + 1)..] : p;
    }
}
