/*
 * Carries the type and amount of a reward, unchangeable once built, to the rewarded ads' event
 * handlers.
 */
namespace Sdk.Ads;

/// <summary>What a rewarded ad paid.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
    public override string ToString() => $"{Amount} {Type}";
}
