namespace vexmoor;

/// <summary>The server-side user data as far as the play counter needs it; installed by the online toolkit.</summary>
public interface IPlayCountStore
{
    int playCount { get; set; }

    /// <summary>Sends the play count to the server.</summary>
    void SavePlayCount();
}
