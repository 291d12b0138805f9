namespace Sdk.Attribution;

/// <summary>
/// Implemented by a component of the scene object whose name was given to <see cref="AttributionSdk.Start"/>;
/// the SDK's notices reach it on the main thread.
/// </summary>
public interface IAttributionReceiver
{
    void OnConversionDataSuccess(string conversionData);
    void OnConversionDataFail(string error);
    void OnAppOpenAttribution(string attributionData);
    void OnStoreLinkGenerated(string link);
}
