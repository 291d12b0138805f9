namespace Sdk.Ads;

/// <summary>
/// A scripted outcome for the next load of one unit id: after <paramref name="Seconds"/> of real time it fills
/// (served by <paramref name="Adapter"/>, or a drawn one) or fails with <paramref name="Message"/>.
/// <see cref="float.PositiveInfinity"/> seconds never completes.
/// </summary>
public readonly record struct LoadPlan(float Seconds, bool Fill, string? Adapter = null, string Message = "No fill.")
{
    public static LoadPlan Fills(float seconds, string? adapter = null) => new(seconds, true, adapter);
    public static LoadPlan Fails(float seconds, string message = "No fill.") => new(seconds, false, null, message);
    public static LoadPlan Never => new(float.PositiveInfinity, false);
}
