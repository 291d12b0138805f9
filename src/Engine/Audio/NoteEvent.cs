namespace Engine;

/// <summary>A note (or chord) of a track: starts at <see cref="Step"/> of its section and is held <see cref="Length"/> steps.</summary>
public readonly record struct NoteEvent(int Step, int Length, float[] Frequencies, float Velocity);
