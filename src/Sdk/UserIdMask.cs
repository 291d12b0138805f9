namespace Sdk;

/// <summary>
/// How a user id is shown, logged or stored: a guest's user id is its device id, which is also its sign-in
/// credential, so it never goes out in clear. The first four characters and the length: enough to tell two
/// ids apart, not enough to sign in as one.
/// </summary>
public static class UserIdMask
{
    public static string Mask(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "(none)";
        return id.Length <= 4 ? new string('*', id.Length) : id[..4] + "… (" + id.Length + " characters)";
    }
}
