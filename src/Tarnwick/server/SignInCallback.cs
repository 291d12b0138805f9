namespace Tarnwick;

/// <summary>The outcome of a provider sign-in.</summary>
public delegate void SignInCallback(bool success);
