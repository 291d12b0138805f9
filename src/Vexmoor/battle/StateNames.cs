namespace vexmoor;

/// <summary>Clip names of the states, made once so that state changes build no strings.</summary>
public static class StateNames
{
    private static readonly string[] s_names = Enum.GetNames<eState>();
    private static readonly eState[] s_values = Enum.GetValues<eState>();

    public static string Of(eState state)
    {
        int i = (int)state;
        if (i >= 0 && i < s_values.Length && s_values[i] == state) return s_names[i];
        return state.ToString();
    }
}
