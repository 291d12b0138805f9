namespace Vexmoor.Server.Store;

/// <summary>One ad-tracking record; <see cref="Time"/> is the server's Unix seconds at arrival.</summary>
internal sealed record AdTrackingRecord(long Id, int Uid, string Type, string EventName, string EventValue, long Time);
