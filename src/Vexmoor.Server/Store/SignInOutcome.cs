namespace Vexmoor.Server.Store;

/// <summary>The user a sign-in found or created; <see cref="IsNew"/> only for the call that created it.</summary>
internal sealed record SignInOutcome(StoredUser User, bool IsNew);
