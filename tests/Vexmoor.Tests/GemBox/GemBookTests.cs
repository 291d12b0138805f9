/*
 * Loads gems.json through GemBook, as shipped, edited or broken, and compares the result with the
 * built-in kinds and with what the running game does. Tests of game behaviour write an edited copy
 * of the assets and start a GemBoxHost on it, so the new values reach the hero, the popup texts,
 * drops, merges and pictures. Tests of loading alone call GemBook.Load on a folder and read its
 * errors. Expected numbers are worked out from the values in the file, so a change to the shipped
 * numbers must be made here and in the defaults too.
 */
using Engine;
using vexmoor;

namespace vexmoor.Tests;

/// <summary>The gem kinds of assets/gems/gems.json: what a gem shows, what it gives the hero, the top grade.</summary>
public sealed class GemBookTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets");
    private static string ShippedText => File.ReadAllText(Path.Combine(Shipped, "gems", GemBook.File));

    [Fact]
    public void The_shipped_file_loads_without_errors_and_matches_the_built_in_kinds()
    {
        var book = GemBook.Load(Shipped);
        Assert.Empty(book.errors);
        var builtIn = GemBook.Defaults();
        Assert.Equal(builtIn.TopGrade, book.TopGrade);
        Assert.Equal(builtIn.Count, book.Count);
        // Kind ids start at 1 and run without gaps, so the loop includes Count itself.
        for (int id = 1; id <= builtIn.Count; id++)
        {
            var (s, d) = (book.Kind(id)!, builtIn.Kind(id)!);
            Assert.Equal((d.id, d.stat, d.perGrade, d.perPoint, d.colour), (s.id, s.stat, s.perGrade, s.perPoint, s.colour));
        }
        // Saved gems keep their meaning: 1 attack, 2 hit points, 3 attack speed, 4 move speed.
        Assert.Equal(new[] { 1, 2, 3, 4 },
            new[] { book.IdOf(GemStat.Attack), book.IdOf(GemStat.Hp), book.IdOf(GemStat.AttackSpeed), book.IdOf(GemStat.MoveSpeed) });
    }

    [Fact]
    public void A_changed_value_in_the_asset_changes_what_an_equipped_gem_gives_and_shows()
    {
        // Each edit pairs text of the shipped file with its replacement, so the left side has to
        // follow the file's exact spacing.
        using var assets = new EditedAssets().Edit("gems/gems.json",
            "\"perGrade\": 3, => \"perGrade\": 5,",
            "\"stat\": \"MoveSpeed\", \"perGrade\": 1, \"perPoint\": 0.1, => \"stat\": \"MoveSpeed\", \"perGrade\": 1, \"perPoint\": 0.3,");
        using var h = new GemBoxHost(assetsDir: assets.Path, seedGems: data =>
        {
            GemDropTests.Put(data, Group.Bag, 0, 2, 1);
            GemDropTests.Put(data, Group.Bag, 1, 5, 4);
        });
        Assert.Empty(GemData.Current.errors);
        var hero = h.Battle._myUnit!;
        // Read before any gem is equipped, so the checks below measure only what the gems add.
        int damage = hero._damage;
        float move = hero._moveSpeed;

        h.Drag(h.Slot(Group.Bag, 0), h.Slot(Group.Equip, 0));
        h.Drag(h.Slot(Group.Bag, 1), h.Slot(Group.Equip, 1));
        // The grade 2 attack gem gives 2 x 5 = 10 damage.
        Assert.Equal(damage + 10, hero._damage);
        // The grade 5 move speed gem gives 5 x 1 = 5 points, each worth 0.3, so 1.5 speed. The
        // bonus text below shows the 5 points, not the 1.5.
        Assert.Equal(move + 1.5f, hero._moveSpeed, 4);
        var info = h.Slot(Group.Equip, 0)._uiItem!._txtItemInfo!;
        Assert.Equal("Atk: 10", info.text);
        Assert.Contains("Atk <color=#FFD647>+10</color>", h.Popup._txtBonus!.text);
        Assert.Contains("MoveSpd <color=#FFD647>+5</color>", h.Popup._txtBonus!.text);
    }

    [Fact]
    public void A_lower_top_grade_in_the_asset_is_the_grade_merges_drops_and_the_save_check_stop_at()
    {
        // Counted before the host loads the lower top grade; taken later, it would be the crowned
        // picture's own count and the last check could not hold.
        int plainTen = GemArt.Picture(Color.white, 10).shapes.Count;
        using var assets = new EditedAssets().Edit("gems/gems.json", "\"topGrade\": 13, => \"topGrade\": 10,");
        using var h = new GemBoxHost(assetsDir: assets.Path);
        Assert.Equal(10, Util.MAX_GEM_RATE);
        Assert.True(Util.IsMaxGemRate(new Item { _rate = 10, _color = 1 }));
        // The count goes from 3 to 6 when the second argument reaches the lowered top grade of 10,
        // and a roll with 12 is held at grade 10.
        Assert.Equal((3, 6), (GemDrop.Count(0, 9), GemDrop.Count(0, 10)));
        Assert.Equal(10, GemDrop.Roll(0, 12).rate);
        Assert.True(MNData.IsValid(new Item { _rate = 10, _color = 4 }));
        Assert.False(MNData.IsValid(new Item { _rate = 11, _color = 4 }));
        // A grade 12 gem is valued as grade 10: 10 x 3 = 30 attack, not 36.
        Assert.Equal(30, h.Data.GetItemValue(new Item { _rate = 12, _color = 1 }));
        // The pictures stop at the top grade, and the top grade wears the crown.
        Assert.NotNull(MNRes.Live!.GetGem(10, 1));
        Assert.Null(MNRes.Live.GetGem(11, 1));
        Assert.True(GemArt.Picture(Color.white, 10).shapes.Count > plainTen);
    }

    /// <summary>
    /// A row holds either a whole file text or one replacement in the shipped text. The gem index
    /// in a message counts from 0 while ids count from 1, so gems[1] is the gem with id 2.
    /// </summary>
    [Theory]
    [InlineData("not json", "gems/gems.json: $")]
    [InlineData("{ \"gems\": [], \"sparkle\": 2 }", "gems/gems.json: $.sparkle")]
    [InlineData("{ \"topGrade\": 13, \"gems\": [] }", "gems/gems.json: $.gems: must list each of the 4 kinds once")]
    [InlineData("\"topGrade\": 13, => \"topGrade\": 14,", "gems/gems.json: $.topGrade: must be from 2 to 13")]
    [InlineData("{ \"id\": 2, => { \"id\": 1,", "gems/gems.json: $.gems[1].id: 1 is listed twice")]
    [InlineData("{ \"id\": 4, => { \"id\": 5,", "gems/gems.json: $.gems[3].id: must be from 1 to 4")]
    [InlineData("\"stat\": \"Hp\" => \"stat\": \"Attack\"", "gems/gems.json: $.gems[1].stat: Attack is listed twice")]
    [InlineData("\"stat\": \"Hp\" => \"stat\": \"Luck\"", "gems/gems.json: $.gems[1].stat")]
    [InlineData("\"perGrade\": 50, => \"perGrade\": 0,", "gems/gems.json: $.gems[1].perGrade: must be from 1 to 100000")]
    [InlineData("\"perGrade\": 3, \"perPoint\": 1, => \"perGrade\": 3, \"perPoint\": 1.5,", "gems/gems.json: $.gems[0].perPoint: must be a whole number")]
    [InlineData("\"colour\": \"#4FA3E8\" => \"colour\": \"blue\"", "gems/gems.json: $.gems[3].colour")]
    public void A_broken_file_is_named_with_its_member_and_the_built_in_kinds_are_used(string edit, string message)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "gems"));
        string text = EditedAssets.Apply(ShippedText, edit);
        File.WriteAllText(Path.Combine(dir.Path, "gems", GemBook.File), text);
        var book = GemBook.Load(dir.Path);
        // One matching error is enough, since a single edit may break more than one rule; the next
        // check holds for every error reported.
        Assert.Contains(book.errors, e => e.StartsWith(message, StringComparison.Ordinal));
        Assert.All(book.errors, e => Assert.EndsWith("; using the built-in values.", e));
        Assert.Equal(13, book.TopGrade);
        // Grade 3 at the built-in 50 per grade is 150, also in the row that sets perGrade to 0.
        // One bad member therefore discards the file's values in favour of the defaults.
        Assert.Equal(150, book.Value(book.IdOf(GemStat.Hp), 3));
        Assert.Equal("#4FA3E8", book.Of(GemStat.MoveSpeed).colour);
    }
}
