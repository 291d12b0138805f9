using Engine;

namespace Tarnwick;

/// <summary>The balance data of one version as text; a game subclasses it to read the text into records.</summary>
public class SpecData : Singleton<SpecData>
{
    public string _specData = "";
    public int _version;

    public virtual void SetData(int version, string specData)
    {
        _version = version;
        _specData = specData ?? "";
    }

    public string GetSpecData() => _specData;
}
