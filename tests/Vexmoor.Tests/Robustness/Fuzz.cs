using System.Text;

namespace vexmoor.Tests;

/// <summary>
/// Seeded damage for data files: truncation, deleted and doubled spans, junk, values of the wrong kind,
/// deep nesting, random text. <see cref="Guard"/> runs one case on a worker with a hang limit.
/// </summary>
internal sealed class Fuzz
{
    private static readonly string[] s_values =
    {
        "-1", "0", "1e309", "-1e309", "NaN", "\"x\"", "null", "[]", "{}", "99999999999999999999", "-0.0", "true",
        "\"\"", "[1,2,3]", "{\"a\":1}", "2147483648", "-2147483649", "0.000001", "\"\\u0000\"",
    };
    private const string Junk = "{}[]\",:.-+eE0123456789abcxyz \n\t\\/\u0000\u00ff\uffff\ud800<>=#";

    private readonly System.Random _rng;

    public Fuzz(int seed) => _rng = new System.Random(seed);

    public int Next(int max) => _rng.Next(max);

    /// <summary>One damaged copy, as it would read back from a file (invalid UTF-16 becomes U+FFFD).</summary>
    public string Mutate(string text) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(MutateRaw(text)));

    private string MutateRaw(string text)
    {
        if (text.Length == 0) return RandomText(16);
        int a = _rng.Next(text.Length), b = Math.Min(text.Length, a + 1 + _rng.Next(40));
        switch (_rng.Next(11))
        {
            case 0: return text[..a];
            case 1: return text[..a] + text[b..];
            case 2: return text[..a] + RandomText(1 + _rng.Next(8)) + text[a..];
            case 3: return ReplaceNumber(text);
            case 4: return text[..b] + text[a..b] + text[b..];
            case 5: return text[..a] + Junk[_rng.Next(Junk.Length)] + text[(a + 1)..];
            case 6: return RandomText(_rng.Next(300));
            case 7: return new string('[', 2000 + _rng.Next(2000)) + new string(']', 1000);
            case 8: return ReplaceString(text);
            case 9: return _rng.Next(2) == 0 ? "" : "   \n";
            default:
            {
                // Several small wounds at once.
                string t = text;
                for (int i = 0; i < 4; i++) t = _rng.Next(2) == 0 ? ReplaceNumber(t) : ReplaceString(t);
                return t;
            }
        }
    }

    public string RandomText(int length)
    {
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++) sb.Append(_rng.Next(3) == 0 ? (char)_rng.Next(1, 0xD7FF) : Junk[_rng.Next(Junk.Length)]);
        return sb.ToString();
    }

    public byte[] RandomBytes(int length)
    {
        var b = new byte[length];
        _rng.NextBytes(b);
        return b;
    }

    /// <summary>A number in the text (if any) becomes a value of another kind or an extreme.</summary>
    private string ReplaceNumber(string text)
    {
        int start = FindFrom(text, _rng.Next(text.Length), c => c is >= '0' and <= '9' || c == '-');
        if (start < 0) return text + RandomText(3);
        int end = start + 1;
        while (end < text.Length && (char.IsDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '-' or '+')) end++;
        return text[..start] + s_values[_rng.Next(s_values.Length)] + text[end..];
    }

    /// <summary>A string value in the text becomes a number, null, an object or a very long string.</summary>
    private string ReplaceString(string text)
    {
        int start = FindFrom(text, _rng.Next(text.Length), c => c == '"');
        if (start < 0) return text;
        int end = text.IndexOf('"', start + 1);
        if (end < 0) return text;
        string repl = _rng.Next(4) switch
        {
            0 => "12", 1 => "null", 2 => "{}", _ => "\"" + new string('x', 5000) + "\"",
        };
        return text[..start] + repl + text[(end + 1)..];
    }

    private static int FindFrom(string text, int from, Func<char, bool> pred)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int k = (from + i) % text.Length;
            if (pred(text[k])) return k;
        }
        return -1;
    }

    /// <summary>Runs one case on a worker; a case still running after <paramref name="seconds"/> is a hang.</summary>
    public static Exception? Guard(Action action, string what, double seconds = 10)
    {
        var task = Task.Run(action);
        bool done;
        try { done = task.Wait(TimeSpan.FromSeconds(seconds)); }
        catch (AggregateException e) { return e.InnerException ?? e; }
        Assert.True(done, $"hang: {what} did not finish within {seconds} s");
        return null;
    }
}
