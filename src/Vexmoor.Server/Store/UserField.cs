namespace Vexmoor.Server.Store;

/// <summary>The kinds of value a user member holds on the wire.</summary>
internal enum UserFieldKind { Int, Float, Text }

/// <summary>
/// One writable member of the user record. The member name is also the column name; only names from
/// <see cref="All"/> ever reach SQL text, values always travel as parameters.
/// </summary>
internal sealed record UserField(string Name, UserFieldKind Kind)
{
    public static readonly UserField[] All =
    [
        new("coin", UserFieldKind.Int),
        new("play_count", UserFieldKind.Int),
        new("name", UserFieldKind.Text),
        new("item1", UserFieldKind.Text), new("item2", UserFieldKind.Text), new("item3", UserFieldKind.Text),
        new("item4", UserFieldKind.Text), new("item5", UserFieldKind.Text),
        new("record1", UserFieldKind.Text), new("record2", UserFieldKind.Text), new("record3", UserFieldKind.Text),
        new("idle1", UserFieldKind.Text), new("idle2", UserFieldKind.Text), new("idle3", UserFieldKind.Text),
        new("pay_count", UserFieldKind.Int),
        new("pay_price", UserFieldKind.Float),
        new("ad_banner", UserFieldKind.Text),
        new("ad_interstitial", UserFieldKind.Text),
        new("ad_reward", UserFieldKind.Text),
        new("ad_continuous", UserFieldKind.Text),
    ];

    private static readonly Dictionary<string, UserField> ByName = All.ToDictionary(f => f.Name, StringComparer.Ordinal);

    public static UserField? Find(string name) => ByName.GetValueOrDefault(name);
}

/// <summary>A member to write, with a value of the field's kind (int, double or string).</summary>
internal readonly record struct UserChange(UserField Field, object Value);
