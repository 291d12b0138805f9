/*
 * Guards the border between engine and game from three sides. One test scans the text of the
 * engine projects for the game's names, one reads the references of the compiled engine
 * assemblies, and one checks that the names reach the host through VexmoorGame.Identity or the
 * caller's own options. The text scan needs the repository on disk, which it finds by walking up
 * from the test binaries.
 */
using Engine;
using Engine.RaylibHost;

namespace vexmoor.Tests;

/// <summary>The engine and the window host know no game: the game hands them its names as host options.</summary>
public class EngineIndependenceTests
{
    private static string RepoRoot()
    {
        // The test runs from a build output folder, so each parent is tried until one holds the
        // solution file; running out of parents throws instead of scanning a wrong folder.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vexmoor.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Vexmoor.slnx not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Engine_sources_name_no_game()
    {
        var id = VexmoorGame.Identity;
        // Taken from the identity itself, so a renamed game is searched for under its new names.
        // Each must be non-empty, because Contains finds an empty string in every file.
        string[] names = { id.Name, id.DataFolderName, id.WindowTitle, id.PackageIdentifier, id.EnvironmentPrefix, "Tarnwick" };
        string root = RepoRoot();
        var hits = new List<string>();
        int files = 0;
        foreach (var project in new[] { "Engine", "Engine.Raylib" })
        {
            string dir = Path.Combine(root, "src", project);
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(dir, file);
                // The path is relative to the project folder, so this skips that project's own
                // build output, which may carry generated text and absolute paths.
                if (rel.StartsWith("bin" + Path.DirectorySeparatorChar) || rel.StartsWith("obj" + Path.DirectorySeparatorChar)) continue;
                if (Path.GetExtension(file) is not (".cs" or ".md" or ".csproj" or ".json" or ".txt")) continue;
                files++;
                string text = File.ReadAllText(file);
                foreach (var name in names)
                    if (text.Contains(name, StringComparison.OrdinalIgnoreCase)) hits.Add($"{project}/{rel}: {name}");
            }
        }
        // An empty hit list proves nothing if the scan read no files, so a minimum count comes
        // first.
        Assert.True(files > 50, $"only {files} source files found under src/Engine*");
        Assert.Empty(hits);
    }

    [Fact]
    public void Engine_assemblies_reference_no_game_assembly()
    {
        foreach (var asm in new[] { typeof(EngineContext).Assembly, typeof(WindowHost).Assembly })
        {
            var refs = asm.GetReferencedAssemblies().Select(a => a.Name ?? "").ToArray();
            // Complements the text scan: this one sees what the compiler really bound, by the
            // prefix of each assembly name.
            Assert.DoesNotContain(refs, r => r.StartsWith("Vexmoor", StringComparison.OrdinalIgnoreCase) || r.StartsWith("Tarnwick", StringComparison.OrdinalIgnoreCase));
        }
    }

    [Fact]
    public void The_game_runs_under_its_own_names()
    {
        var table = HostArguments.HostSwitches();
        Assert.True(HostArguments.TryParse(Array.Empty<string>(), table, out var parsed, out _));
        var options = parsed.ToOptions(VexmoorGame.Identity);
        // With no switches given, the data folder ends in the game's plain name, while the
        // headless host below gets a folder with a "vexmoor-" prefix.
        Assert.Equal("Vexmoor", Path.GetFileName(options.DataDir));
        Assert.Equal("com.vexmoor.game", options.PackageIdentifier);

        // A headless game that named no game presents itself as this one; a host that named another keeps it.
        using (var host = VexmoorGame.StartHeadless())
        {
            Assert.Equal("com.vexmoor.game", Application.identifier);
            Assert.StartsWith("vexmoor-", Path.GetFileName(host.Context.DataDir));
        }
        using (var other = VexmoorGame.StartHeadless(new HostOptions { Seed = 1, PackageIdentifier = "com.example.other" }))
            Assert.Equal("com.example.other", Application.identifier);
    }
}
