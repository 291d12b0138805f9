using Engine;

namespace vexmoor;

/// <summary>The skill folder's data files of one running game (level-up skills, goblin's bonus cards), each loaded once on first use.</summary>
public sealed class SkillData : EngineSystem
{
    private SkillBook? _book;
    private BonusBook? _bonuses;
    private Task<SkillBook>? _loadingBook;
    private Task<BonusBook>? _loadingBonuses;

    public SkillBook Book => _book ??=
        DataPreload.Take(ref _loadingBook, Context.Log, "the skills", b => b.errors) ?? SkillBook.Load(Context.Options.AssetsDir);

    public BonusBook Bonuses => _bonuses ??=
        DataPreload.Take(ref _loadingBonuses, Context.Log, "the bonus cards", b => b.errors) ?? BonusBook.Load(Context.Options.AssetsDir);

    /// <summary>Takes the values workers are reading (<see cref="DataPreload"/>) in place of reading them on first use.</summary>
    public void Preload(Task<SkillBook> book, Task<BonusBook> bonuses)
    {
        _loadingBook = book;
        _loadingBonuses = bonuses;
    }

    /// <summary>The running game's skills; the built-in ones outside a game.</summary>
    public static SkillBook Current => EngineContext.CurrentOrNull?.GetSystem<SkillData>().Book ?? SkillBook.Defaults();

    /// <summary>The running game's bonus cards; the built-in ones outside a game.</summary>
    public static BonusBook CurrentBonuses => EngineContext.CurrentOrNull?.GetSystem<SkillData>().Bonuses ?? BonusBook.Defaults();

    /// <summary>Replaces the loaded values (tests and tools).</summary>
    public void Set(SkillBook book)
    {
        _book = book;
        _loadingBook = null;
    }

    public void Set(BonusBook bonuses)
    {
        _bonuses = bonuses;
        _loadingBonuses = null;
    }
}
