/*
 * Sets _appeventLoaded when the app-event manager calls back, ignoring the argument passed.
 */
using Tarnwick;

namespace vexmoor;

public sealed partial class MNLogin
{
    partial void InitAppEvents() => AppEventManager.Instance.Init(_ => _appeventLoaded = true);
}
