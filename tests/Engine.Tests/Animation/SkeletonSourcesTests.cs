/*
 * Rebuilds the skeleton files in a temporary folder and compares them with the ones in the assets.
 * The Python sources are copied to work/source and build_all.py runs there, so its JSON files are
 * expected one level up, in work, and the real assets are only read. The test then compares the
 * sets of file names, and after that the bytes of each file.
 */
using System.Diagnostics;

namespace Engine.Tests.Animation;

/// <summary>
/// The skeleton files are written by the Python sources beside them; a source edited without running
/// build_all.py (or a file edited by hand) leaves the game drawing something other than its sources say.
/// </summary>
public class SkeletonSourcesTests
{
    [Fact]
    public async Task The_skeleton_files_are_what_their_sources_write()
    {
        string skeletons = Path.Combine(SkeletonAssetTests.AssetsDir, "skeletons");
        string work = Path.Combine(Path.GetTempPath(), "skeleton-sources-" + Guid.NewGuid().ToString("N"));
        string source = Path.Combine(work, "source");
        Directory.CreateDirectory(source);
        try
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(skeletons, "source"), "*.py"))
                File.Copy(file, Path.Combine(source, Path.GetFileName(file)));

            var start = new ProcessStartInfo("python3", "build_all.py")
            {
                WorkingDirectory = source,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // Keeps Python from writing its bytecode cache beside the copied sources.
            start.Environment["PYTHONDONTWRITEBYTECODE"] = "1";
            Process process;
            try { process = Process.Start(start)!; }
            catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("python3 is needed to check the skeleton files (CI installs it).", e); }
            using (process)
            {
                // Both pipes are drained while the script runs; if they were read only after the
                // exit, a full pipe would block the script and the wait would run into its limit.
                var stdout = process.StandardOutput.ReadToEndAsync();
                var stderr = process.StandardError.ReadToEndAsync();
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                try { await process.WaitForExitAsync(limit.Token); }
                catch (OperationCanceledException) { process.Kill(true); throw new TimeoutException("build_all.py did not finish within 60 s"); }
                Assert.True(process.ExitCode == 0, $"build_all.py failed ({process.ExitCode}): {await stderr} {await stdout}");
            }

            var written = Directory.EnumerateFiles(work, "*.json").Select(Path.GetFileName).Order().ToArray();
            var committed = Directory.EnumerateFiles(skeletons, "*.json").Select(Path.GetFileName).Order().ToArray();
            // Two empty lists would compare equal, so a build that wrote nothing is ruled out
            // first.
            Assert.NotEmpty(written);
            // Fails both for a file no source writes and for one written but absent from the
            // assets.
            Assert.Equal(committed, written);
            var stale = written.Where(n => !File.ReadAllBytes(Path.Combine(work, n!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(skeletons, n!))))
                .ToArray();
            Assert.True(stale.Length == 0, "out of date with their sources (run python3 source/build_all.py in src/Vexmoor/assets/skeletons): " + string.Join(", ", stale));
        }
        finally
        {
            // A folder that can't be deleted must not fail the test or hide the failure that led
            // here.
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
