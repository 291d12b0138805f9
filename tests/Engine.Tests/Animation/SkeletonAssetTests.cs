/*
 * Validates the real skeleton files through the same library the engine uses. A theory checks
 * listed units for clips, skins and size, and another test loads every file in the folder, so an
 * unlisted skeleton still gets its Idle clip and its events checked. CheckEvents holds the event
 * rules, and MeasureIdle gets heights from drawn vertices rather than from the data. The preview
 * test does nothing unless its environment variable is set, and then hands the loaded skeletons to
 * PreviewSheet.
 */
namespace Engine.Tests.Animation;

/// <summary>
/// Checks the game's skeleton files: they load, carry the clips their units enter, put the events the unit
/// layer listens to where it expects them, stand on the ground and fit their size class. With the
/// environment variable VEXMOOR_SKELETON_SHEET set to a .png path it also draws a preview sheet there.
/// </summary>
public class SkeletonAssetTests
{
    /// <summary>
    /// Every unit in the table below needs these five, on top of the extra clips in its own row.
    /// </summary>
    private static readonly string[] Common = ["Idle", "Move", "Attack", "Stun", "Death"];
    /// <summary>
    /// Clips that must carry both attack events when a skeleton has them; a missing one is not
    /// reported by CheckEvents. An attack clip under a new name has to be added here, or its
    /// AniEnd_Attack event will be refused.
    /// </summary>
    private static readonly string[] AttackClips = ["Attack", "AttackAdd", "MoveEnd", "Attack4"];
    private static readonly string[] WaveSkins = ["01", "02", "03"];

    /// <summary>name, minimum and maximum height, whether it floats, extra clips, skins it must have.</summary>
    public static readonly TheoryData<string, float, float, bool, string[], string[]> Units = new()
    {
        { "Hero", 1.3f, 1.55f, false, ["AttackAdd"], [] },
        { "DeathHunter", 1.2f, 1.8f, false, [], WaveSkins },
        { "Guard", 1.2f, 1.8f, false, ["AttackAdd"], WaveSkins },
        { "OrcWarrior", 1.2f, 1.8f, false, [], WaveSkins },
        { "Reaper", 1.2f, 1.85f, true, [], WaveSkins },
        { "Skeletone", 1.2f, 1.8f, false, [], WaveSkins },
        { "TrollArcher", 1.2f, 1.8f, false, [], WaveSkins },
        { "Boss_Tauren", 2.5f, 4f, false, ["Run", "MoveStart", "MoveEnd", "Attack4"], [] },
        { "Boss_OrcChampion", 2.5f, 4f, false, ["Attack4"], [] },
        { "Boss_DeathHunter", 2.5f, 4f, false, ["Attack4"], [] },
        { "Boss_Dragon", 2.5f, 4f, true, ["Attack4"], [] },
        { "Boss_Griffin", 2.5f, 4f, false, ["Attack4"], [] },
    };

    /// <summary>
    /// Walks up from the test binaries to the folder holding the solution file, so the tests read
    /// the source assets whatever the build output path is. It throws when no parent folder
    /// matches.
    /// </summary>
    internal static string AssetsDir
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Vexmoor.slnx"))) return Path.Combine(d.FullName, "src", "Vexmoor", "assets");
            throw new DirectoryNotFoundException("Repository root (Vexmoor.slnx) not found above " + AppContext.BaseDirectory);
        }
    }

    [Theory]
    [MemberData(nameof(Units))]
    public void A_unit_skeleton_has_its_clips_events_skins_and_size(string name, float minH, float maxH, bool floats, string[] extra, string[] skins)
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = AssetsDir });
        var data = host.Context.GetSystem<SkeletonDataLibrary>().Get(name);
        // The library returns null for a file it can't load, so the logged errors serve as the
        // failure message.
        Assert.True(data != null, string.Join("\n", host.Log.Errors.Select(e => e.Message)));
        foreach (var clip in Common.Concat(extra)) Assert.True(data.FindClip(clip) != null, $"{name} lacks the clip {clip}");
        foreach (var skin in skins) Assert.True(data.FindSkin(skin) != null, $"{name} lacks the skin {skin}");
        CheckEvents(data);

        var (bottom, top) = MeasureIdle(host, data);
        // A floating unit may hover up to 0.6 above y = 0, while a standing one must touch it
        // within 0.06 either way.
        if (floats) Assert.InRange(bottom, 0f, 0.6f);
        else Assert.InRange(bottom, -0.06f, 0.06f);
        Assert.InRange(top, minH, maxH);
    }

    [Fact]
    public void The_bonus_goblin_has_its_happy_clip()
    {
        // The goblin is not in the Units table, so just its two clips and its height are checked
        // here; its events are covered by the test over all files.
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = AssetsDir });
        var data = host.Context.GetSystem<SkeletonDataLibrary>().Get("Goblin");
        Assert.NotNull(data?.FindClip("Idle"));
        Assert.NotNull(data.FindClip("Happy"));
        Assert.InRange(MeasureIdle(host, data).top, 0.7f, 1.2f);
    }

    [Fact]
    public void Every_skeleton_file_loads_and_its_attack_clips_carry_their_events()
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = AssetsDir });
        var files = Directory.GetFiles(Path.Combine(AssetsDir, "skeletons"), "*.json");
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            // The library is asked by file name without extension, so the name is also the lookup
            // key.
            var data = host.Context.GetSystem<SkeletonDataLibrary>().Get(Path.GetFileNameWithoutExtension(f));
            Assert.True(data != null, string.Join("\n", host.Log.Errors.Select(e => e.Message)));
            Assert.NotNull(data.FindClip("Idle"));
            CheckEvents(data);
        }
    }

    // The unit layer fires its hit on "Attack_Start" and returns to Idle on "AniEnd_Attack"; the latter must sit
    // at the very end so an attack clip plays whole, and no other clip may carry it.
    private static void CheckEvents(SkeletonData data)
    {
        foreach (var (clipName, clip) in data.Clips)
        {
            bool attack = AttackClips.Contains(clipName);
            int starts = clip.EventNames.Count(n => n == "Attack_Start");
            int ends = clip.EventNames.Count(n => n == "AniEnd_Attack");
            // AniEnd_Attack is refused here, but Attack_Start is not checked in a clip outside the
            // list.
            if (!attack)
            {
                Assert.True(ends == 0, $"{data.Name}.{clipName} carries AniEnd_Attack");
                continue;
            }
            Assert.True(starts == 1, $"{data.Name}.{clipName} needs one Attack_Start, has {starts}");
            Assert.True(ends == 1, $"{data.Name}.{clipName} needs one AniEnd_Attack, has {ends}");
            // Both counts are known to be 1 by now, so neither index can be -1.
            int s = Array.IndexOf(clip.EventNames, "Attack_Start"), e = Array.IndexOf(clip.EventNames, "AniEnd_Attack");
            // In a clip of 1 s, a hit at 0.4 passes, while one at 0 or at 1 fails.
            Assert.True(clip.EventTimes[s] > 0f && clip.EventTimes[s] < clip.EventTimes[e], $"{data.Name}.{clipName}: the hit must come after the start and before the end");
            // The comparison is exact, so the end event's time must be the very same number as the
            // duration.
            Assert.Equal(clip.Duration, clip.EventTimes[e]);
        }
    }

    /// <summary>
    /// Returns the lowest and highest world y of what is drawn for Idle, with no step run before
    /// the frame is built. If nothing is drawn, the float extremes come back and the callers' range
    /// checks fail.
    /// </summary>
    private static (float bottom, float top) MeasureIdle(HeadlessHost host, SkeletonData data)
    {
        var scene = DrawScene.Create(host);
        var anim = new GameObject(data.Name).AddComponent<SkeletonAnimation>();
        anim.SetSkeletonData(data);
        anim.SetAnimation("Idle", true);
        var cam = Camera.main!;
        // Half a height of 3 around y = 2 shows y from -1 to 5, enough for the tallest boss
        // allowed, 4. Parts outside the view are not drawn and would be left out of the
        // measurement.
        cam.orthographicSize = 3f;
        cam.transform.position = new Vec3(0f, 2f, -10f);
        scene.Build();
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var v in scene.List.Vertices)
        {
            // Vertices are in screen pixels, so they are converted back with the same camera
            // settings the frame was built with.
            var w = cam.ScreenToWorldPoint(new Vec3(v.position, 0f));
            minY = MathF.Min(minY, w.Y);
            maxY = MathF.Max(maxY, w.Y);
        }
        return (minY, maxY);
    }

    [Fact]
    public void Preview_sheet_when_asked()
    {
        string? path = Environment.GetEnvironmentVariable("VEXMOOR_SKELETON_SHEET");
        if (string.IsNullOrEmpty(path)) return;
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = AssetsDir });
        var lib = host.Context.GetSystem<SkeletonDataLibrary>();
        var names = Directory.GetFiles(Path.Combine(AssetsDir, "skeletons"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        var only = Environment.GetEnvironmentVariable("VEXMOOR_SKELETON_ONLY");
        // Comma-separated names, matched exactly and without trimming: "Hero, Guard" would keep
        // only Hero.
        if (!string.IsNullOrEmpty(only)) names = names.Where(n => only.Split(',').Contains(n)).ToList();
        var strip = Environment.GetEnvironmentVariable("VEXMOOR_SKELETON_STRIP"); // "Hero:Attack"
        // A strip needs exactly one colon and a skeleton that loads; otherwise the full sheet is
        // drawn instead. An unknown clip writes no file, which the assertion below reports unless
        // an older one is already at that path.
        if (!string.IsNullOrEmpty(strip) && strip.Split(':') is [var who, var clip] && lib.Get(who) is { } one)
            PreviewSheet.WriteStrip(host, one, clip, 10, path);
        else
            PreviewSheet.Write(host, names.Select(n => lib.Get(n!)).OfType<SkeletonData>().ToList(), path);
        Assert.True(File.Exists(path));
    }
}
