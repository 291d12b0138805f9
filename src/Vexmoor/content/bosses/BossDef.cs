using System.Text.Json.Serialization;

namespace vexmoor;

/// <summary>One boss of the roster (assets/bosses/roster.json): who it is, where its numbers live, how it is shown.</summary>
public sealed class BossDef
{
    /// <summary>Template and object name; also the name of its skeleton file.</summary>
    public string name = "";
    public BossKind kind;
    /// <summary>Its numbers' file in the bosses folder.</summary>
    public string stats = "";
    /// <summary>The name the battle screen shows.</summary>
    public string nameENG = "";
    public string nameKOR = "";
    /// <summary>Whether its attack is a shot (its numbers must then name one).</summary>
    public bool shoots;
    /// <summary>The background a showcase shows it on (0 forest, 1 canyon, 2 graveyard, 3 keep).</summary>
    public int showcaseBackground;
    /// <summary>Seconds into its signature skill at which a still picture reads best.</summary>
    public float signatureDelay;

    [JsonIgnore]
    public Phrase Title => new(nameENG, nameKOR);
}
