/*
 * Checks that reading skeleton files early changes nothing a caller of Get can see. Folder builds
 * a throwaway assets tree with one good and two faulty files, and Read starts a host on it,
 * optionally calls ReadAhead, then collects the results and the logged problems. The first test
 * compares a run with ReadAhead to one without it; the second changes a file after ReadAhead and
 * expects Forget to make Get read it anew.
 */
using Engine;

namespace Engine.Tests.Animation;

/// <summary>The window host parses the skeleton files on a worker while its window opens; Get takes what it read.</summary>
public class SkeletonReadAheadTests
{
    private static string Folder()
    {
        string assets = Path.Combine(Path.GetTempPath(), "skeleton-ahead-" + Guid.NewGuid().ToString("N"));
        string skeletons = Path.Combine(assets, "skeletons");
        Directory.CreateDirectory(skeletons);
        File.Copy(Path.Combine(SkeletonAssetTests.AssetsDir, "skeletons", "Goblin.json"), Path.Combine(skeletons, "Goblin.json"));
        File.WriteAllText(Path.Combine(skeletons, "Broken.json"), "{ \"bones\": [ ");
        File.WriteAllText(Path.Combine(skeletons, "Empty.json"), "{}");
        return assets;
    }

    /// <summary>
    /// Disposes its host on return, so the two runs compared by a test share only the assets
    /// folder. That common folder also keeps paths in the messages equal.
    /// </summary>
    private static (SkeletonData?[] data, string[] problems) Read(string assets, bool ahead, params string[] names)
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = assets });
        var library = host.Context.GetSystem<SkeletonDataLibrary>();
        if (ahead) library.ReadAhead();
        var data = names.Select(library.Get).ToArray();
        // Asked again: cached, and nothing logged twice.
        Assert.Equal(data, names.Select(library.Get).ToArray());
        return (data, host.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToArray());
    }

    [Fact]
    public void Skeletons_read_ahead_are_the_ones_a_first_use_reads_with_the_same_faults_logged_once()
    {
        string assets = Folder();
        try
        {
            string[] names = ["Goblin", "Broken", "Empty", "Missing", "../Goblin"];
            var direct = Read(assets, ahead: false, names);
            var ahead = Read(assets, ahead: true, names);

            Assert.Equal(direct.data.Select(d => d is null), ahead.data.Select(d => d is null));
            Assert.NotNull(ahead.data[0]);
            Assert.Equal(direct.data[0]!.FindClip("Happy")?.Duration, ahead.data[0]!.FindClip("Happy")?.Duration);
            Assert.Equal(direct.data[0]!.Bones.Length, ahead.data[0]!.Bones.Length);
            // One problem for each of the four names other than Goblin: truncated JSON, an empty
            // object, a missing file and a path leading out of the folder. Read asks for each name
            // twice, so a repeated report would raise the count.
            Assert.Equal(4, direct.problems.Length);
            Assert.Equal(direct.problems, ahead.problems);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void A_skeleton_forgotten_after_the_read_ahead_is_read_from_its_file_again()
    {
        string assets = Folder();
        try
        {
            using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = assets });
            var library = host.Context.GetSystem<SkeletonDataLibrary>();
            library.ReadAhead();
            Assert.NotNull(library.Get("Goblin"));

            // Mended on disk after the read ahead: forgetting it reads the file, not the early copy.
            File.Copy(Path.Combine(assets, "skeletons", "Goblin.json"), Path.Combine(assets, "skeletons", "Broken.json"), overwrite: true);
            library.Forget("Broken");
            Assert.NotNull(library.Get("Broken"));
            // Nothing asked for Broken before Forget, so a fault met while reading ahead must not
            // have been logged as an error on its own.
            Assert.Empty(host.Log.Errors);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
