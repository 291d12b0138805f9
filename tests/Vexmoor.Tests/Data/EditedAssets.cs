namespace vexmoor.Tests;

/// <summary>A copy of the shipped game data in a temporary folder, with text edits made to some of its files.</summary>
internal sealed class EditedAssets : IDisposable
{
    public static readonly string Shipped = System.IO.Path.Combine(AppContext.BaseDirectory, "assets");

    private readonly TempDir _dir = new();

    public EditedAssets()
    {
        foreach (var file in Directory.GetFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            string target = System.IO.Path.Combine(_dir.Path, System.IO.Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>The assets folder.</summary>
    public string Path => _dir.Path;

    /// <summary>Makes each edit "from => to" in <paramref name="file"/> (each must match); an edit without an arrow replaces the whole text.</summary>
    public EditedAssets Edit(string file, params string[] edits)
    {
        string path = System.IO.Path.Combine(_dir.Path, file);
        File.WriteAllText(path, Apply(File.Exists(path) ? File.ReadAllText(path) : "", edits));
        return this;
    }

    /// <summary><paramref name="text"/> with each edit "from => to" made (each must match); an edit without an arrow replaces the whole text.</summary>
    public static string Apply(string text, params string[] edits)
    {
        foreach (var edit in edits)
        {
            int arrow = edit.IndexOf(" => ", StringComparison.Ordinal);
            if (arrow < 0) { text = edit; continue; }
            string from = edit[..arrow], to = edit[(arrow + 4)..];
            Assert.Contains(from, text);
            text = text.Replace(from, to);
        }
        return text;
    }

    /// <summary>Writes <paramref name="file"/> as a copy of <paramref name="source"/> with the edits made.</summary>
    public EditedAssets CopyAs(string source, string file, params string[] edits)
    {
        File.Copy(System.IO.Path.Combine(_dir.Path, source), System.IO.Path.Combine(_dir.Path, file), overwrite: true);
        return Edit(file, edits);
    }

    public void Dispose() => _dir.Dispose();
}
