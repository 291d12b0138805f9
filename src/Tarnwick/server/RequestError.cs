namespace Tarnwick;

/// <summary>A listener told about every error answer of the game server.</summary>
public delegate void RequestError(ResponseError errorData);
