namespace Tarnwick;

/// <summary>One automatic-interstitial rule: a timing gate with its threshold and an impression condition with its value.</summary>
public class ResponseInterstitialAdInfo : ResponseAdInfo
{
    public int timing_apply;
    public int timing_value;
    public int condition;
    public int condition_value;
}
