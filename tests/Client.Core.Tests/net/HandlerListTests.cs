/*
 * Pins the list of reply handlers in NetActionList: how many there are, that no id occurs twice,
 * which ids must be absent and which must be present.
 */
using KelFramework;
using MsgDefine;

namespace Tests.Net;

/// <summary>The handler list: one handler an id, each for a reply the catalogue knows, none for the replies left to the screens.</summary>
public sealed class HandlerListTests
{
    /// <summary>
    /// No reply class is demanded from the catalogue for these ids.
    /// </summary>
    private static readonly int[] Bodiless = { 1202, 1203, 1207 };

    /// <summary>
    /// The list holds factories, so each one is run to read the id off the handler it makes.
    /// </summary>
    private static List<int> Ids() => NetActionList.Factories.Select(f => f().MsgId).ToList();

    [Fact]
    public void Every_handler_has_its_own_id_and_its_reply_class()
    {
        var ids = Ids();
        Assert.Equal(138, ids.Count);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids.Except(Bodiless), id => Assert.NotNull(MsgCatalog.CreateReply(id)));
        Assert.Empty(ids.Intersect(new[] { 1408, 2506, 2515, 2701 }));
    }

    [Fact]
    public void The_move_ranking_school_item_shop_mail_travel_and_chat_replies_each_have_a_handler()
    {
        int[] families =
        {
            2201, 2202, 2203, 2204, 2205, 2702, 2703, 2704, 2705, 2706, 2707, 2708, 2709, 2901, 2902, 3001, 3002, 3003, 3005, 3006,
            1401, 1402, 1403, 1404, 1801, 1802, 1803, 1804, 1805, 1806, 2001, 2002, 2003, 2301, 3101, 3102, 3103, 3104,
            1701, 1702, 1703, 1704, 1705, 1706, 2101, 2102, 2103, 2801, 2802, 2803,
        };
        // Except leaves the required ids that lack a handler; handlers beyond these do not matter.
        Assert.Empty(families.Except(Ids()));
    }
}
