namespace vexmoor;

/// <summary>Template values of one boss, as a designer tunes them (assets/bosses/&lt;name&gt;.json).</summary>
public sealed class BossStats
{
    public int hp = 5000;
    public int damage = 60;
    public float moveSpeed = 1.3f;
    public float attackSpeed = 1f;
    public float idleSpeed = 1f;
    /// <summary>Height and width of the body, in world units.</summary>
    public float height = 3f;
    public float width = 1.2f;
    /// <summary>Width of the attack area and how far its centre lies in front of the boss.</summary>
    public float reach = 5f;
    public float reachOffset = 2f;
    /// <summary>Where the boss appears relative to the hero (x) and on the ground (y).</summary>
    public float spawnX = 7f;
    public float spawnY = Util.GROUND_POS_Y;
    /// <summary>Attack clip length and the moment it strikes, and the death clip, when the skeleton does not time them.</summary>
    public float attackClip = 1f;
    public float attackHit = 0.5f;
    public float deathClip = 1.2f;
    public string attackSound = "";
    /// <summary>Skin of the skeleton ("01", "02", "03"); the Death Hunter fires one arrow per skin step.</summary>
    public string skin = "01";
    /// <summary>Pool name of the boss's shot, and its flight pattern.</summary>
    public string projectile = "";
    public eProjectileType flight = eProjectileType.None;
    public ShotStats? shot;

    // Minotauros
    public float waveAttackCoolMax = 6f;
    public float jumpAttackCoolMax = 8f;
    public float runAttackCoolMax = 10f;
    // GriffinHunter
    public float thunderCoolMax = 9f;
    public float teleportCoolMax = 3f;
}

/// <summary>Template values of a boss's shot.</summary>
public sealed class ShotStats
{
    /// <summary>Seconds of flight per unit of distance for arched shots.</summary>
    public float speed = 0.12f;
    public float gravity = 2f;
    public float rotate = 40f;
    public string fx = "";
    public string sound = "";
    public float width = 0.5f;
    public float height = 0.4f;
}
