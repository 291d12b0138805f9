/*
 * Carries one user's values in public mutable fields with no checks of its own; text and array
 * members start non-null.
 */
namespace Vexmoor.Server.Store;

/// <summary>A user row as the store keeps it; times are Unix seconds.</summary>
internal sealed class StoredUser
{
    public int Uid;
    public string AuthType = "";
    public string AuthId = "";
    public string Name = "";
    public int Coin;
    public int PlayCount;
    /// <summary>
    /// Readonly fixes the array, not its elements: indexes 0 to 4 stay writable, as many as
    /// UserField's item1 to item5.
    /// </summary>
    public readonly string[] Items = ["", "", "", "", ""];
    public readonly string[] Records = ["", "", ""];
    public readonly string[] Idles = ["", "", ""];
    public int PayCount;
    public double PayPrice;
    public string AdBanner = "";
    public string AdInterstitial = "";
    public string AdContinuous = "";
    public string AdReward = "";
    public long CreatedAt;
    public long UpdatedAt;
}
