namespace Engine;

/// <summary>A sound or music definition file that cannot be read; the message names the file and the member.</summary>
public sealed class SoundDefinitionException : Exception
{
    public SoundDefinitionException(string file, string member, string problem)
        : base(member.Length == 0 ? $"{file}: {problem}" : $"{file}: member '{member}': {problem}")
    {
        File = file;
        Member = member;
        Problem = problem;
    }

    /// <summary>The definition file (as the loader named it).</summary>
    public string File { get; }

    /// <summary>Path of the offending member, such as "voices[1].envelope.attack"; empty for the whole file.</summary>
    public string Member { get; }

    public string Problem { get; }
}
