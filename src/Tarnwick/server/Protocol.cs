/*
 * Names the request paths in one place; UserData and UserHistoryData both PUT to users.
 */
namespace Tarnwick;

/// <summary>The game server's request paths.</summary>
public static class Protocol
{
    public const string version = "version";
    public const string auth = "auth/login";
    public const string users = "users";
    public const string adTracking = "users/set_ad_tracking";
}
