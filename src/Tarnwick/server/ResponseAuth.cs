namespace Tarnwick;

/// <summary>The sign-in answer: who the player is, the bearer token, the stored user record and the ad settings.</summary>
public class ResponseAuth : ProtocolModel
{
    public int uid;
    public int isNew;
    public string? token;
    public long serverTime;
    public string? adStatisticsLog;
    public ResponseUser? user;
    public List<ResponseAdInfo>? banner;
    public List<ResponseContinuousAdInfo>? continuous;
    public List<ResponseInterstitialAdInfo>? interstitial;
}
