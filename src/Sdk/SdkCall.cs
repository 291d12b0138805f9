namespace Sdk;

/// <summary>One call a stand-in SDK was asked to make (or one notice it raised), with its arguments in order.</summary>
public sealed class SdkCall
{
    public SdkCall(long sequence, DateTime utcTime, string sdk, string method, IReadOnlyList<KeyValuePair<string, object?>> arguments)
    {
        Sequence = sequence;
        UtcTime = utcTime;
        Sdk = sdk;
        Method = method;
        Arguments = arguments;
    }

    /// <summary>Order of the call within its SDK, from 1.</summary>
    public long Sequence { get; }
    public DateTime UtcTime { get; }
    public string Sdk { get; }
    public string Method { get; }
    public IReadOnlyList<KeyValuePair<string, object?>> Arguments { get; }

    /// <summary>The argument with that name, or null.</summary>
    public object? Arg(string name)
    {
        for (int i = 0; i < Arguments.Count; i++)
            if (Arguments[i].Key == name) return Arguments[i].Value;
        return null;
    }

    public override string ToString() =>
        $"{Sdk}.{Method}({string.Join(", ", Arguments.Select(a => a.Key + "=" + CallJournal.Describe(a.Value)))})";
}
