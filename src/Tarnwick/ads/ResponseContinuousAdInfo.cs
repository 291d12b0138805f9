namespace Tarnwick;

/// <summary>The server's multiple-ad record; <see cref="condition"/> is a <see cref="MultipleAdType"/> value.</summary>
public class ResponseContinuousAdInfo : ResponseAdInfo
{
    public int condition;
}
