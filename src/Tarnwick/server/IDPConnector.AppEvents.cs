/*
 * Supplies the partial method that OnResultLogin calls after a successful sign-in.
 */
namespace Tarnwick;

public sealed partial class IDPConnector
{
    partial void ReportProviderLogin() => AppEventManager.Instance.AFEventIDPLogin();
}
