/*
 * Carries the options of one ad load, collected step by step in the nested Builder and then fixed
 * by Build, since the constructor is private and the properties have no setters.
 */
namespace Sdk.Ads;

/// <summary>An ad request: test devices, network extras and the child-directed tag. Built with <see cref="Builder"/>.</summary>
public sealed class AdRequest
{
    private AdRequest(List<string> devices, List<NetworkExtras> extras, bool childDirected)
    {
        TestDevices = devices;
        Extras = extras;
        TagForChildDirectedTreatment = childDirected;
    }

    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<NetworkExtras> Extras { get; }
    public bool TagForChildDirectedTreatment { get; }

    public override string ToString() =>
        $"devices={TestDevices.Count} extras=[{string.Join(";", Extras)}] child={TagForChildDirectedTreatment}";

    public sealed class Builder
    {
        private readonly List<string> _devices = [];
        private readonly List<NetworkExtras> _extras = [];
        private bool _child;

        public Builder AddTestDevice(string deviceId)
        {
            // Null and empty ids are dropped silently, while duplicates are kept and counted.
            if (!string.IsNullOrEmpty(deviceId)) _devices.Add(deviceId);
            return this;
        }

        public Builder AddMediationExtras(NetworkExtras extras)
        {
            ArgumentNullException.ThrowIfNull(extras);
            _extras.Add(extras);
            return this;
        }

        public Builder TagForChildDirectedTreatment(bool value)
        {
            _child = value;
            return this;
        }

        /// <summary>
        /// Copies both lists, so the builder can be changed and used again without altering
        /// requests already built; the extras objects themselves are shared.
        /// </summary>
        public AdRequest Build() => new([.. _devices], [.. _extras], _child);
    }
}
