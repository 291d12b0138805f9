/*
 * Follows the goblin's bonus cards from the JSON asset to the hero's stats. BonusBook.Load reads a
 * folder and returns a book together with its errors; the tests compare the shipped file with the
 * built-in cards, play with an edited copy, and feed broken copies to see the fallback. Edited
 * files go into temporary folders, so the shipped asset is only read. The played test swaps its
 * book into the SkillData system before the screen starts, so card texts and effects come from the
 * same records.
 */
using Engine;
using vexmoor;

namespace vexmoor.Tests;

/// <summary>The goblin's bonus cards of assets/skills/bonuses.json: what the cards show and what the picks apply.</summary>
public sealed class BonusBookTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets");
    private static string ShippedText => File.ReadAllText(Path.Combine(Shipped, "skills", BonusBook.File));

    [Fact]
    public void The_shipped_file_loads_without_errors_and_matches_the_built_in_cards()
    {
        var book = BonusBook.Load(Shipped);
        Assert.Empty(book.errors);
        var builtIn = BonusBook.Defaults();
        for (int i = 0; i < BonusBook.Count; i++)
        {
            var (s, d) = (book[i], builtIn[i]);
            // Compared as one tuple, so a failure prints the whole card and not just the first
            // field that differs.
            Assert.Equal((d.id, d.icon, d.effect, d.amount, d.nameENG, d.nameKOR, d.descENG, d.descKOR),
                (s.id, s.icon, s.effect, s.amount, s.nameENG, s.nameKOR, s.descENG, s.descKOR));
            // A card's position equals its effect's enum value. Other code here relies on that
            // when it indexes the card buttons with (int)BonusEffect, so reordering the file or
            // the enum breaks the match.
            Assert.Equal(i, (int)s.effect);
        }
        Assert.Equal(new[] { "atkspd", "atk", "heal" }, new[] { book[0].id, book[1].id, book[2].id });
    }

    [Fact]
    public void A_changed_amount_in_the_asset_changes_both_the_effect_and_the_card_text()
    {
        using var assets = new TempDir();
        Directory.CreateDirectory(Path.Combine(assets.Path, "skills"));
        // Two of the three amounts change: attack speed from 0.1 to 0.3 and max HP from 300 to
        // 450. Attack damage keeps its 10 and shows that an untouched card stays as it was.
        string text = ShippedText.Replace("\"amount\": 0.1,", "\"amount\": 0.3,").Replace("\"amount\": 300,", "\"amount\": 450,");
        // Replace returns the text unchanged when nothing matches, for example after the asset is
        // reformatted; this catches that before the later checks mislead.
        Assert.NotEqual(ShippedText, text);
        File.WriteAllText(Path.Combine(assets.Path, "skills", BonusBook.File), text);

        using var h = new ScreenHarness(beforeStart: () =>
            EngineContext.Current.GetSystem<SkillData>().Set(BonusBook.Load(assets.Path)));
        var cards = h.Screen._bonusBtn;
        string Desc(int idx) => cards[idx].transform.Find("TxtDesc")!.GetComponent<Text>()!.text;
        Assert.Equal("Attack speed +0.3.", Desc((int)BonusEffect.AttackSpeed));
        Assert.Equal("Attack damage +10.", Desc((int)BonusEffect.AttackUp));
        Assert.Equal("Max HP +450 and heal 450.", Desc((int)BonusEffect.MaxHp));
        Assert.Equal("최대 HP +450, HP 450 회복", SkillData.CurrentBonuses.Get(BonusEffect.MaxHp).Desc(true));

        var hero = h.Battle._myUnit!;
        // Read before any card is pressed, so the checks below measure what the cards added and do
        // not depend on the hero's base values.
        float speed = hero._attackSpeed;
        int hp = hero._hp, max = hero._maxHp, dmg = hero._damage;
        // Each card's own button, the path a tap takes.
        foreach (var card in cards) card.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(speed + 0.3f, hero._attackSpeed, 4);
        // The temporary attack speed must move along with the real one, so the bonus has to reach
        // both fields.
        Assert.Equal(hero._attackSpeed, hero._tempAttackSpeed);
        Assert.Equal(dmg + 10, hero._damage);
        // The card raises current and maximum HP by the same 450; with an unhurt hero the two stay
        // equal.
        Assert.Equal((hp + 450, max + 450), (hero._hp, hero._maxHp));
        // The battle's own entry points read the same records.
        h.Battle.OnClickHealGoblin();
        // This is the second heal bonus: 450 from the card and 450 from this call make max + 900.
        Assert.Equal(max + 900, hero._maxHp);
    }

    /// <summary>
    /// Each row pairs an edit with the start of the expected error. A row with "=&gt;" replaces the
    /// left text by the right in the shipped file; the others stand for a whole file. The path
    /// after the file name points at the broken member: zero as the first amount gives
    /// $.bonuses[0].amount. Some rules cover a pair of fields, so dropping {amount} from the Korean
    /// text alone is reported under descENG, descKOR.
    /// </summary>
    [Theory]
    [InlineData("not json", "skills/bonuses.json: $")]
    [InlineData("{ \"bonuses\": [], \"wings\": 2 }", "skills/bonuses.json: $.wings")]
    [InlineData("{ \"bonuses\": [] }", "skills/bonuses.json: $.bonuses: must list each of the 3 effects once")]
    [InlineData("\"amount\": 0.1, => \"amount\": 0,", "skills/bonuses.json: $.bonuses[0].amount: must be above 0")]
    [InlineData("\"amount\": 300, => \"amount\": 300.5,", "skills/bonuses.json: $.bonuses[2].amount: must be a whole number")]
    [InlineData("\"공격력 +{amount}\" => \"공격력 +10\"", "skills/bonuses.json: $.bonuses[1].descENG, descKOR: must show the amount")]
    [InlineData("\"effect\": \"AttackUp\" => \"effect\": \"AttackSpeed\"", "skills/bonuses.json: $.bonuses[1].effect: AttackSpeed is listed twice")]
    [InlineData("\"effect\": \"MaxHp\" => \"effect\": \"Heal\"", "skills/bonuses.json: $.bonuses[2].effect")]
    [InlineData("\"icon\": \"Potion\" => \"icon\": \"HpBoost\"", "skills/bonuses.json: $.bonuses[2].icon: must be one of")]
    [InlineData("\"id\": \"heal\" => \"id\": \"atk\"", "skills/bonuses.json: $.bonuses[2].id")]
    [InlineData("\"nameENG\": \"Sharp Edge\" => \"nameENG\": \"\"", "skills/bonuses.json: $.bonuses[1].nameENG, nameKOR")]
    public void A_broken_file_is_named_with_its_member_and_the_built_in_cards_are_used(string edit, string message)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "skills"));
        string text = EditedAssets.Apply(ShippedText, edit);
        File.WriteAllText(Path.Combine(dir.Path, "skills", BonusBook.File), text);
        var book = BonusBook.Load(dir.Path);
        // Matched by prefix, since the loader appends the fallback notice and sometimes more
        // detail. One edit may raise several errors, and the next check holds every one of them to
        // that notice.
        Assert.Contains(book.errors, e => e.StartsWith(message, StringComparison.Ordinal));
        Assert.All(book.errors, e => Assert.EndsWith("; using the built-in values.", e));
        // One bad member must not leave its value in use. These three checks touch each effect
        // once and expect the built-in values, so the row with amount 0 still yields 0.1 and the
        // row with icon HpBoost still yields Potion.
        Assert.Equal(0.1f, book.Get(BonusEffect.AttackSpeed).amount);
        Assert.Equal("Attack damage +10.", book.Get(BonusEffect.AttackUp).Desc(false));
        Assert.Equal("Potion", book.Get(BonusEffect.MaxHp).icon);
    }
}
