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
        if (_loaded) return;
        _loaded = true;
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
            try { clips[i] = RenderCached(files[i], Path.GetRelativePath(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(folder)) ?? folder, files[i]), cache, out notes[i], takeNote: true); }
            catch (SoundDefinitionException e) { errors[i] = e.Message; }
            catch (IOException e) { errors[i] = $"{files[i]}: cannot be read: {e.Message}"; }
            catch (UnauthorizedAccessException e) { errors[i] = $"{files[i]}: cannot be read: {e.Message}"; }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever else goes wrong with one definition costs that sound only, not the game.
                errors[i] = $"{files[i]}: cannot be rendered: {e.GetType().Name}: {e.Message}";
            }
        });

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
    public static Task PrerenderAsync(string folder, string? cacheFolder = null) => Task.Run(() =>
    {
        if (!Directory.Exists(folder)) return;
        foreach (string file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            if (!IsDefinition(file)) continue;
            try { RenderCached(file, Path.GetFileName(file), cacheFolder, out _, takeNote: false); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
    });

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
    private static AudioClip RenderCached(string path, string displayName, string? cacheFolder, out string? note, bool takeNote)
    {
        note = null;
        string full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (s_rendered.TryGetValue(full, out var hit) && hit.Written == info.LastWriteTimeUtc && hit.Size == info.Length)
        {
            if (takeNote) note = hit.Note.Take();
            return hit.Clip;
        }
        AudioClip? clip = null;
        string? cached = null;
        if (cacheFolder != null)
        {
            string name = ClipNameOf(Path.GetFileName(full));
            cached = RenderedSoundCache.PathFor(cacheFolder, name, File.ReadAllBytes(full));
            clip = RenderedSoundCache.TryRead(cached, name, out string? problem);
            if (problem != null) note = $"the cached rendering {cached} is ignored ({problem}); the sound is rendered again.";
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

    private static string NameOf(string path)
    {
        string p = path.Replace('\\', '/');
        if (p.StartsWith(ResourceFolder, StringComparison.Ordinal)) p = p[ResourceFolder.Length..];
        int slash = p.LastIndexOf('/');
        return slash >= 0 ? p[(slash + 1)..] : p;
    }
}
