/*
 * Checks the skill records from the file to the hero. SkillBook.Load reads a folder's skills.json
 * and returns a usable book either way: a valid file gives its own values, a broken one gives the
 * built-in values plus a list of errors. The tests compare the shipped file with those defaults,
 * send an altered amount through a running screen to the card text and the effect, and feed in
 * broken files. Changed files are written to temporary folders, so the shipped one is never
 * touched.
 */
using Engine;
using vexmoor;

namespace vexmoor.Tests;

/// <summary>The skill records of assets/skills/skills.json: what the cards show and what the picks apply.</summary>
public sealed class SkillBookTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets");
    /// <summary>
    /// Read again at each use, so an edit starts from the unaltered text.
    /// </summary>
    private static string ShippedText => File.ReadAllText(Path.Combine(Shipped, "skills", SkillBook.File));

    [Fact]
    public void The_shipped_file_loads_without_errors_and_matches_the_built_in_skills()
    {
        var book = SkillBook.Load(Shipped);
        Assert.Empty(book.errors);
        var builtIn = SkillBook.Defaults();
        for (int i = 0; i < SkillBook.Count; i++)
        {
            var (s, d) = (book[i], builtIn[i]);
            // Compared field by field, so a change to the shipped file must be made in
            // SkillBook.Defaults too, and the other way round.
            Assert.Equal((d.id, d.icon, d.effect, d.amount, d.repeatable, d.nameENG, d.nameKOR, d.descENG, d.descKOR),
                (s.id, s.icon, s.effect, s.amount, s.repeatable, s.nameENG, s.nameKOR, s.descENG, s.descKOR));
            // Records stand in the order of the enum, so an index, a card's _skillIdx and an
            // effect value can be used for one another.
            Assert.Equal(i, (int)s.effect);
        }
        // Nine records give twelve cards: each index once, then 4, 5 and 6 a second time.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 4, 5, 6 }, book.Deck());
        // Desc puts the record's amount into its text; false gives English and true Korean.
        Assert.Equal("Attack speed +0.2.", book.Get(SkillEffect.AttackSpeed).Desc(false));
        Assert.Equal("공격 속도 +0.2", book.Get(SkillEffect.AttackSpeed).Desc(true));
        Assert.Equal("Attack damage +10.", book.Get(SkillEffect.AttackUp).Desc(false));
        Assert.Equal("Max HP +300 and heal 300.", book.Get(SkillEffect.MaxHp).Desc(false));
        Assert.Equal("최대 HP +300, HP 300 회복", book.Get(SkillEffect.MaxHp).Desc(true));
        Assert.Equal("Heal 2 % HP for each kill.", book.Get(SkillEffect.Blood).Desc(false));
        Assert.Equal("적을 처치할 때마다 HP 2% 회복", book.Get(SkillEffect.Blood).Desc(true));
    }

    [Fact]
    public void A_changed_amount_in_the_asset_changes_both_the_effect_and_the_card_text()
    {
        using var assets = new TempDir();
        Directory.CreateDirectory(Path.Combine(assets.Path, "skills"));
        string text = ShippedText.Replace("\"amount\": 0.2,", "\"amount\": 0.5,").Replace("\"amount\": 300,", "\"amount\": 450,");
        // Replace returns the text unchanged when nothing matches, so without this check a
        // reformatted shipped file would be tested unedited.
        Assert.NotEqual(ShippedText, text);
        File.WriteAllText(Path.Combine(assets.Path, "skills", SkillBook.File), text);

        // The altered book goes in before the screen starts, so the cards are filled from it and
        // not from the shipped values.
        using var h = new ScreenHarness(beforeStart: () =>
            EngineContext.Current.GetSystem<SkillData>().Set(SkillBook.Load(assets.Path)));
        // Finds a card by the skill index it carries, inactive children included; First throws if
        // no card has that index.
        string Desc(int idx) => h.Screen._skillBtn.First(c => c.GetComponentInChildren<UISkillName>(true)!._skillIdx == idx)
            .transform.Find("TxtDesc")!.GetComponent<Text>()!.text;
        Assert.Equal("Attack speed +0.5.", Desc((int)SkillEffect.AttackSpeed));
        Assert.Equal("Max HP +450 and heal 450.", Desc((int)SkillEffect.MaxHp));
        // Not edited, so it must still show the shipped 10.
        Assert.Equal("Attack damage +10.", Desc((int)SkillEffect.AttackUp));

        var hero = h.Battle._myUnit!;
        float speed = hero._attackSpeed;
        int hp = hero._hp, max = hero._maxHp;
        PressCard(h, SkillEffect.AttackSpeed);
        PressCard(h, SkillEffect.MaxHp);
        // The same 0.5 and 450 as on the cards, so text and effect draw on one record; MaxHp adds
        // its amount to both the current and the maximum hp.
        Assert.Equal(speed + 0.5f, hero._attackSpeed, 4);
        Assert.Equal((hp + 450, max + 450), (hero._hp, hero._maxHp));
    }

    /// <summary>Runs a card's own button, the path a tap takes.</summary>
    private static void PressCard(ScreenHarness h, SkillEffect effect)
    {
        var card = h.Screen._skillBtn.First(c => c.GetComponentInChildren<UISkillName>(true)!._skillIdx == (int)effect);
        card.GetComponent<Button>()!.onClick.Invoke();
    }

    /// <summary>
    /// An edit with an arrow replaces its left part by its right part in the shipped text; one
    /// without an arrow is the whole file. The message gives the expected start of an error, up to
    /// the member at fault.
    /// </summary>
    [Theory]
    [InlineData("not json", "skills/skills.json: $")]
    [InlineData("{ \"skills\": [], \"wings\": 2 }", "skills/skills.json: $.wings")]
    [InlineData("{ \"skills\": [] }", "skills/skills.json: $.skills: must list each of the 9 effects once")]
    [InlineData("\"amount\": 0.2, => \"amount\": -1,", "skills/skills.json: $.skills[4].amount: must be above 0")]
    [InlineData("\"amount\": 10, => \"amount\": 10.5,", "skills/skills.json: $.skills[5].amount: must be a whole number")]
    [InlineData("\"Attack damage +{amount}.\" => \"Attack damage +10.\"", "skills/skills.json: $.skills[5].descENG, descKOR: must show the amount")]
    [InlineData("\"effect\": \"Spear\" => \"effect\": \"Multi\"", "skills/skills.json: $.skills[1].effect: Multi is listed twice")]
    [InlineData("\"icon\": \"Homing\" => \"icon\": \"Bow\"", "skills/skills.json: $.skills[8].icon: must be one of")]
    [InlineData("\"id\": \"atk\" => \"id\": \"multi\"", "skills/skills.json: $.skills[5].id")]
    [InlineData("\"nameKOR\": \"유도\" => \"nameKOR\": \"\"", "skills/skills.json: $.skills[8].nameENG, nameKOR")]
    public void A_broken_file_is_named_with_its_member_and_the_built_in_skills_are_used(string edit, string message)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "skills"));
        string text = EditedAssets.Apply(ShippedText, edit);
        File.WriteAllText(Path.Combine(dir.Path, "skills", SkillBook.File), text);
        var book = SkillBook.Load(dir.Path);
        // One matching error is enough, as a single edit may break more than one rule.
        Assert.Contains(book.errors, e => e.StartsWith(message, StringComparison.Ordinal));
        Assert.All(book.errors, e => Assert.EndsWith("; using the built-in values.", e));
        // These include values that some of the edits changed: with amount -1 in the file, attack
        // speed must still read 0.2 and not the rejected number.
        Assert.Equal(0.2f, book.Get(SkillEffect.AttackSpeed).amount);
        Assert.Equal("Attack damage +10.", book.Get(SkillEffect.AttackUp).Desc(false));
        Assert.Equal(SkillEffect.Spear, book[1].effect);
    }
}
