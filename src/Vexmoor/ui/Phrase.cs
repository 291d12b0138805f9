namespace vexmoor;

/// <summary>One player-facing text in both languages.</summary>
public readonly record struct Phrase(string English, string Korean)
{
    /// <summary>For callers that already hold the language choice (and tests that pin it).</summary>
    public string In(bool korean) => korean ? Korean : English;
}
