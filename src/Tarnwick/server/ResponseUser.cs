/*
 * Carries the stored user fields under the exact names used in the JSON, since matching is by
 * name.
 */
namespace Tarnwick;

/// <summary>The user record the game server keeps.</summary>
public class ResponseUser : ProtocolModel
{
    public string? name;
    public int coin;
    public string? item1;
    public string? item2;
    public string? item3;
    public string? item4;
    public string? item5;
    public string? record1;
    public string? record2;
    public string? record3;
    public string? idle1;
    public string? idle2;
    public string? idle3;
    public int pay_count;
    public float pay_price;
    public int play_count;
    /// <summary>
    /// The four ad texts are JSON inside JSON: UserHistoryData writes a whole counter record into
    /// each under these names.
    /// </summary>
    public string? ad_banner;
    public string? ad_interstitial;
    public string? ad_continuous;
    public string? ad_reward;
    public string? updated;
    public string? created;
    public int reg_timestamp;
}
