using Engine;

namespace vexmoor;

/// <summary>
/// Reads the designers' data files on workers while the window opens, so that the first scene finds them read.
/// Each data system waits for its own file set on first use (<see cref="Take"/>); the errors a load met are
/// logged then, on the context's thread, exactly as a load there logs them, and a load that failed is reported
/// and read again on the spot.
/// </summary>
public sealed class DataPreload
{
    public string AssetsDir { get; }
    private readonly Task<BattleConfig> _battle;
    private readonly Task<BossConfig> _bosses;
    private readonly Task<SkillBook> _skills;
    private readonly Task<BonusBook> _bonuses;
    private readonly Task<Progression> _progression;
    private readonly Task<GemBook> _gems;

    private DataPreload(string assetsDir)
    {
        AssetsDir = assetsDir;
        // One worker reads them in the order the scene needs them: several would only queue on the runtime's
        // type loading while the main thread starts up.
        var reads = Task.Factory.StartNew(() => (BattleConfig.Load(assetsDir), BossConfig.Load(assetsDir), SkillBook.Load(assetsDir),
            BonusBook.Load(assetsDir), Progression.Load(assetsDir), GemBook.Load(assetsDir)),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        _battle = reads.ContinueWith(t => t.Result.Item1, TaskContinuationOptions.ExecuteSynchronously);
        _bosses = reads.ContinueWith(t => t.Result.Item2, TaskContinuationOptions.ExecuteSynchronously);
        _skills = reads.ContinueWith(t => t.Result.Item3, TaskContinuationOptions.ExecuteSynchronously);
        _bonuses = reads.ContinueWith(t => t.Result.Item4, TaskContinuationOptions.ExecuteSynchronously);
        _progression = reads.ContinueWith(t => t.Result.Item5, TaskContinuationOptions.ExecuteSynchronously);
        _gems = reads.ContinueWith(t => t.Result.Item6, TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>Starts reading every data file of <paramref name="assetsDir"/>.</summary>
    public static DataPreload Start(string assetsDir) => new(assetsDir);

    /// <summary>Hands the reads to the context's data systems; a context reading another assets folder is left alone.</summary>
    public void Install(EngineContext ctx)
    {
        if (!string.Equals(Path.GetFullPath(ctx.Options.AssetsDir), Path.GetFullPath(AssetsDir), StringComparison.Ordinal)) return;
        ctx.GetSystem<BattleData>().Preload(_battle);
        ctx.GetSystem<BossData>().Preload(_bosses);
        ctx.GetSystem<SkillData>().Preload(_skills, _bonuses);
        ctx.GetSystem<ProgressionData>().Preload(_progression);
        ctx.GetSystem<GemData>().Preload(_gems);
    }

    /// <summary>
    /// The value a worker read, once it is there, with its errors logged to <paramref name="log"/>; null when
    /// nothing was preloaded or the read failed (reported), so the caller reads the files itself.
    /// </summary>
    public static T? Take<T>(ref Task<T>? loading, Logger log, string what, Func<T, List<string>> errors) where T : class
    {
        var task = loading;
        loading = null;
        if (task is null) return null;
        T value;
        try { value = task.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            log.Warning($"Data: reading {what} ahead failed ({e.GetType().Name}: {e.Message}); it is read again now.");
            return null;
        }
        foreach (var line in errors(value)) log.Error(line);
        return value;
    }
}
