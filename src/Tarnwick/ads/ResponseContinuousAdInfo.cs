namespace Tarnwick;

/// <summary>The multiple-ad setting: the common fields, then the chain's <c>MultipleAdType</c> value.</summary>
public class ResponseContinuousAdInfo : ResponseAdInfo
{
    public int condition;
}
