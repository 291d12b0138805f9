using Engine;

namespace vexmoor;

/// <summary>The skills' data file of one running game, loaded once on first use.</summary>
public sealed class SkillData : EngineSystem
{
    private SkillBook? _book;

    public SkillBook Book => _book ??= SkillBook.Load(Context.Options.AssetsDir);

    /// <summary>The running game's skills; the built-in ones outside a game.</summary>
    public static SkillBook Current => EngineContext.CurrentOrNull?.GetSystem<SkillData>().Book ?? SkillBook.Defaults();

    /// <summary>Replaces the loaded values (tests and tools).</summary>
    public void Set(SkillBook book) => _book = book;
}
