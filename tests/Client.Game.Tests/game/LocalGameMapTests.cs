using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Net;

namespace Tests.Game;

/// <summary>The sample game's chests and random items, played through the game connection as the main road does.</summary>
[Collection(Collections.World)]
public sealed class LocalGameMapTests : IDisposable
{
    private const int UserId = 10002; // the sample account with role 20001

    private readonly LocalGameRig _local = new(UserId);

    public LocalGameMapTests()
    {
        _local.Net.EnterMainScene(ReplyRig.SampleRoleId);
        _local.World.PumpUntil(() => Map.RandBoxes.Count > 0, what: "the login data");
    }

    public void Dispose() => _local.Dispose();

    private MapModel Map => Mgrs.ModelMgr.GetModel<MapModel>()!;
    private BagModel Bag => Mgrs.ModelMgr.GetModel<BagModel>()!;

    [Fact]
    public void Yesterdays_random_points_ask_for_todays_and_the_answer_is_stored()
    {
        // the sample role holds today's chests and yesterday's circles of map 2
        Assert.True(GameUtils.IsSameDay(Map.RandBoxes[2].randTime, DayWatcher.Now));
        Assert.False(GameUtils.IsSameDay(Map.RandExplores[2].randTime, DayWatcher.Now));
        Assert.False(Map.GetRandomMapItems(2, out var boxes, out var explores));
        Assert.Equal(new[] { 12 }, boxes!.randItems.Keys);
        Assert.Equal(new[] { 13 }, explores!.randItems.Keys);

        _local.World.PumpUntil(() => GameUtils.IsSameDay(Map.RandExplores[2].randTime, DayWatcher.Now), what: "2519 answered");
        Assert.True(Map.GetRandomMapItems(2, out _, out var fresh));
        // the wild map draws one or two circles into its one free slot, from the circles that give its items
        Assert.Equal(new[] { (13, 1) }, fresh!.randItems.Select(p => (p.Key, p.Value)));
        Assert.Equal(new[] { 12 }, Map.RandBoxes[2].randItems.Keys); // today's chests stay as drawn
    }

    [Fact]
    public void Chests_fill_the_bag_and_stay_opened_at_the_next_entry()
    {
        var before = Bag.GetItemNum(1);
        var iron = Bag.GetItemNum(3);
        _local.Net.MapOpenBox(2, 3);
        _local.World.PumpUntil(() => Map.GotBoxes.TryGetValue(2, out var l) && l.list.Contains(3), what: "fixed chest opened");
        // box row 1: two 金疮药 and one 铁锭
        Assert.Equal(before + 2, Bag.GetItemNum(1));
        Assert.Equal(iron + 1, Bag.GetItemNum(3));

        _local.Net.MapOpenBox(2, 12);
        _local.World.PumpUntil(() => !Map.RandBoxes[2].randItems.ContainsKey(12), what: "random chest opened");
        Assert.Equal((before + 4, iron + 2), (Bag.GetItemNum(1), Bag.GetItemNum(3)));
        Assert.Equal(new[] { 3 }, Map.GotBoxes[2].list);

        _local.Net.MapOpenBox(2, 3); // opened already: refused, nothing changes
        _local.World.PumpUntil(() => _local.Rig.Dialogs.Toasts.Contains(("异常状态", Color.red)), what: "the refusal");
        Assert.Equal(before + 4, Bag.GetItemNum(1));

        // the next entry hands the same state back from the server
        Map.GotBoxes = new();
        Bag.Bags = new();
        _local.Net.EnterMainScene(ReplyRig.SampleRoleId);
        _local.World.PumpUntil(() => Map.GotBoxes.TryGetValue(2, out var l) && l.list.Contains(3), what: "the second entry");
        Assert.Equal((before + 4, iron + 2), (Bag.GetItemNum(1), Bag.GetItemNum(3)));
        Assert.False(Map.RandBoxes[2].randItems.ContainsKey(12));
    }

    [Fact]
    public void Gathering_gives_the_points_item_until_the_days_count_is_used_up()
    {
        var herbs = Bag.GetItemNum(9);
        for (var i = 1; i <= 4; i++) _local.Net.MapCollection(1, 620);
        _local.World.PumpUntil(() => _local.Game.Server.Connections[0].Frames.Count(f => f.MsgId == C2s_MapCollection.Id) == 4, what: "four gatherings");
        _local.World.PumpUntil(() => Map.Collections.TryGetValue(1, out var m) && m.collections[620].daycount == 3, what: "three counted");
        _local.Handled();
        // row 600 allows three a day; the fourth is refused and changes nothing
        Assert.Equal(herbs + 3, Bag.GetItemNum(9));
        Assert.Equal(3, _local.Game.World.Roles[ReplyRig.SampleRoleId].Collections[1].collections[620].daycount);
    }

    [Fact]
    public void Joining_and_leaving_the_masters_school_follow_the_role_and_a_second_joining_is_refused()
    {
        var role = Mgrs.ModelMgr.GetModel<RoleModel>()!;
        var server = _local.Game.World.Roles[ReplyRig.SampleRoleId];
        _local.Net.MapBaiShi(3900, 3911);
        _local.World.PumpUntil(() => role.SchoolId == 1, what: "the school joined");
        Assert.Equal(1, server.SchoolId);
        _local.Net.MapBaiShi(3900, 3911);
        _local.Net.MapChushi(3900, 3912);
        _local.World.PumpUntil(() => role.SchoolId == 0, what: "the school left");
        Assert.Equal((0, 0), (server.SchoolId, server.SchoolCredit));

        // Reviving a character that lives is refused; giving silver takes the row's amount (none here).
        _local.Net.MapRelifeNpc(3900, 3903);
        _local.Net.MapGiveGold(3900, 3918);
        _local.Heard();
        Assert.Equal(2500, server.Gold);
    }
}
