namespace Sdk.Ads;

/// <summary>One thing the network was asked to do or told the app, as the tests and the developer panel see it.</summary>
public readonly record struct AdCall(string Name, string Detail, float RealTime, int Frame)
{
    public override string ToString() => Detail.Length == 0 ? Name : Name + " " + Detail;
}
