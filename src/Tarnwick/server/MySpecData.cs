/*
 * Keeps the balance text through its base class and also parses it into one typed record.
 */
using System.Text.Json;
using Engine;

namespace Tarnwick;

/// <summary>The toolkit's example balance data: one record of two numbers.</summary>
public class MySpecData : SpecData
{
    public MySpecElement? _data;

    public override void SetData(int version, string specData)
    {
        base.SetData(version, specData);
        try
        {
            _data = ProtocolJson.Read<MySpecElement>(specData ?? "");
        }
        catch (JsonException e)
        {
            // Version and raw text are already stored by now; only the record is dropped, as for
            // empty text.
            Debug.LogError($"The spec data of version {version} cannot be read: {e.Message}");
            _data = null;
        }
    }
}
