using Engine;

namespace vexmoor;

/// <summary>The skill folder's data files of one running game (level-up skills, goblin's bonus cards), each loaded once on first use.</summary>
public sealed class SkillData : EngineSystem
{
    private SkillBook? _book;
    private BonusBook? _bonuses;

    public SkillBook Book => _book ??= SkillBook.Load(Context.Options.AssetsDir);

    public BonusBook Bonuses => _bonuses ??= BonusBook.Load(Context.Options.AssetsDir);

    /// <summary>The running game's skills; the built-in ones outside a game.</summary>
    public static SkillBook Current => EngineContext.CurrentOrNull?.GetSystem<SkillData>().Book ?? SkillBook.Defaults();

    /// <summary>The running game's bonus cards; the built-in ones outside a game.</summary>
    public static BonusBook CurrentBonuses => EngineContext.CurrentOrNull?.GetSystem<SkillData>().Bonuses ?? BonusBook.Defaults();

    /// <summary>Replaces the loaded values (tests and tools).</summary>
    public void Set(SkillBook book) => _book = book;

    public void Set(BonusBook bonuses) => _bonuses = bonuses;
}
