namespace vexmoor;

/// <summary>Stored text named a type the game never stores; it is not built.</summary>
public sealed class PrefTypeRefusedException : FormatException
{
    public PrefTypeRefusedException(string typeName)
        : base($"Stored preference text names the type \"{typeName}\", which the game does not store; it was refused.")
    {
        TypeName = typeName;
    }

    public string TypeName { get; }
}
