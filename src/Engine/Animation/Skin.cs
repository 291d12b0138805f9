namespace Engine;

/// <summary>
/// A set of attachments by (slot, attachment name). Named skins are resolved at load: a recolouring skin holds
/// recoloured copies of every attachment, a swapping skin its own attachments; lookups fall back to "default".
/// </summary>
public sealed class Skin
{
    private readonly Dictionary<(int slot, string name), VectorAttachment> _attachments = new();

    public Skin(string name) => Name = name;

    public string Name { get; }

    public int Count => _attachments.Count;

    public void SetAttachment(int slotIndex, string name, VectorAttachment attachment) =>
        _attachments[(slotIndex, name)] = attachment;

    public VectorAttachment? GetAttachment(int slotIndex, string name) =>
        _attachments.TryGetValue((slotIndex, name), out var a) ? a : null;

    internal IEnumerable<KeyValuePair<(int slot, string name), VectorAttachment>> Entries => _attachments;
}
