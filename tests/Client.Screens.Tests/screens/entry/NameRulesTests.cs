/*
 * Checks which refusal NameRules.Check gives a name, with null for an accepted one, and that the
 * name tables keep their size, order and repeats. The constructor sets up the word filter that the
 * blocked-name rows depend on.
 */
using KelFramework;
using TestKit;

namespace Tests.Entry;

[Collection(Collections.World)]
public sealed class NameRulesTests : IDisposable
{
    private readonly TestWorld _t = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the test world exists by now. The
    /// single word given here is the one the rows with "混蛋" rely on.
    /// </summary>
    public NameRulesTests() => FilterKeyWords.Init(new[] { "混蛋" });

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Six ideographs or thirteen letters fit; seven or fourteen do not. The ideographic space
    /// U+3000 counts as a space, and U+9FA6 lies just past U+9FA5, the last ideograph accepted.
    /// </summary>
    [Theory]
    // The width comes first: seven ideographs at the field's size are too long, even with a blocked word among them.
    [InlineData("一二三四五六七", NameRules.TooLong)]
    [InlineData("混蛋三四五六七", NameRules.TooLong)]
    [InlineData("abcdefghijklmn", NameRules.TooLong)]
    [InlineData("一二三四五六", null)]
    [InlineData("abcdefghijklm", null)]
    [InlineData("", NameRules.BadForm)]
    [InlineData("李", NameRules.BadForm)]
    [InlineData("李 白", NameRules.BadForm)]
    [InlineData("李\u3000白", NameRules.BadForm)]
    [InlineData("李白", null)]
    [InlineData("小混蛋", NameRules.Blocked)]
    // Blocked before illegal; the field's filter lets these through, the rules do not.
    [InlineData("混蛋！", NameRules.Blocked)]
    [InlineData("李白！", NameRules.Illegal)]
    [InlineData("李\u9FA6", NameRules.Illegal)]
    [InlineData("李白é", NameRules.Illegal)]
    [InlineData("侠_客~9", null)]
    public void Names_get_the_text_of_the_first_rule_they_break(string name, string? refused)
        => Assert.Equal(refused, NameRules.Check(name));

    [Fact]
    public void The_name_tables_hold_their_entries_in_order_repeats_kept()
    {
        var tables = new[]
        {
            (NameTables.surnameList, 99, "司马", "荆"),
            (NameTables.forenameList_man_0, 76, "峰", "尘"),
            (NameTables.forenameList_man_1, 76, "败", "空"),
            (NameTables.forenameList_woman_0, 76, "思", "静"),
            (NameTables.forenameList_woman_1, 76, "烟", "夜"),
        };
        foreach (var (table, count, first, last) in tables)
            Assert.Equal((count, first, last), (table.Count, table[0], table[^1]));
        // Two-character surnames are counted apart, since a split or merged entry would shift this
        // number.
        Assert.Equal(22, NameTables.surnameList.Count(s => s.Length == 2));
        Assert.Equal(2, NameTables.forenameList_man_0.Count(s => s == "凌"));
        Assert.Equal(2, NameTables.forenameList_man_1.Count(s => s == "翔"));
    }
}
