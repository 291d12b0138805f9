namespace Engine;

/// <summary>A part of a music piece: which instrument plays it, how loud, where in the stereo field.</summary>
public sealed record MusicTrack(string Name, string Instrument, float Volume, float Pan, float Transpose);
