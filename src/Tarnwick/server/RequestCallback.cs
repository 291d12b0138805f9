namespace Tarnwick;

/// <summary>The outcome of one game-server request: true when the answer carried no error.</summary>
public delegate void RequestCallback(bool result);
