namespace vexmoor;

/// <summary>
/// The "Screen shake" setting, stored beside "SOUND" and "BGM" in the preference store: "SCREEN_SHAKE" 0 (or
/// missing) shakes the camera, 1 keeps it still for players who are sensitive to it.
/// </summary>
public static class ScreenShake
{
    public const string KEY_SCREEN_SHAKE = "SCREEN_SHAKE";

    /// <summary>Whether the camera shakes; the camera shake asks this before it starts.</summary>
    public static bool Enabled => PlayerPrefEx.getInt(KEY_SCREEN_SHAKE, 0) == 0;

    public static void SetEnabled(bool on) => PlayerPrefEx.setInt(KEY_SCREEN_SHAKE, on ? 0 : 1);

    public static void Toggle() => SetEnabled(!Enabled);
}
