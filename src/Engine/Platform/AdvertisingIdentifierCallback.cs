namespace Engine;

/// <summary>The answer to an advertising-identifier request: the id, whether ad tracking is allowed, an error text.</summary>
public delegate void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string errorMsg);
