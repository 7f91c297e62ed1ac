/*
 * Plays the dialogue from the hub's item button and checks both what it shows and what it sends.
 * Each test enters a role, walks to a map item and opens its talk through TalkRig, then picks
 * entries by their label. Since the dialogue reuses its menu entries and hides the spare ones,
 * Entries reads just the visible ones while talk.Menus also holds the hidden. Some tests end on
 * the list of sent requests, because leaving or an everyday talk must put nothing on the wire.
 */
using System.Numerics;
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Progress;

/// <summary>The dialogue played from the hub's item button against the local game.</summary>
[Collection(Collections.World)]
public sealed class TalkTests : IDisposable
{
    private readonly HubRig _h = new();
    public void Dispose() => _h.Dispose();

    private static UITalk Talk => TalkRig.Talk;

    [Fact]
    public void The_village_head_shows_his_band_power_and_talks_and_a_next_talk_keeps_the_dialogue_to_a_spar()
    {
        _h.Enter();
        // The pattern picks the item by its template number, so another item's button coming up on
        // the way does not end the wait.
        var talk = _h.OpenTalk(new Vector2(12, 12.5f), i => i is MapItemNpc { Ntemplate.ID: 1 });
        Assert.True(HubRig.Shown<UITalk>());
        Assert.Equal(("村长", "小镇的村长", "陌生"), (TalkRig.Text(UITalk.IdName), TalkRig.Text(UITalk.IdTalk), TalkRig.Text(UITalk.IdFriend)));
        Assert.True(TalkRig.Enabled(UITalk.IdFriend) && TalkRig.Enabled(UITalk.IdGongli));
        Assert.StartsWith("功力:", TalkRig.Text(UITalk.IdGongli), StringComparison.Ordinal);
        Assert.Contains("闲聊", talk.Entries());

        _h.Pick("闲聊");
        Assert.Equal("江南的雨总是下个不停。", TalkRig.Text(UITalk.IdTalk));
        Assert.Equal(new[] { "继续", "离开" }, talk.Entries());
        _h.Pick("继续");
        Assert.True(HubRig.Shown<UITalk>());
        Assert.Equal("想当年，老夫也是一条好汉。", TalkRig.Text(UITalk.IdTalk));
        Assert.Equal(new[] { "切磋", "离开" }, talk.Entries());
        // Neither talk is a task talk.
        _h.Heard();
        Assert.Empty(_h.Sent<C2s_MapTalk>(C2s_MapTalk.Id));

        // The first spar row of the village head in table order.
        _h.Pick("切磋");
        Assert.False(HubRig.Shown<UITalk>());
        // The dialogue is already closed here, so the wait is on the wire alone; the request is
        // read by index below and must exist first.
        _h.Until(() => _h.Sent<C2s_BattleNpcStart>(C2s_BattleNpcStart.Id).Count == 1, "the spar request");
        Assert.Equal((6, 1), (_h.Sent<C2s_BattleNpcStart>(C2s_BattleNpcStart.Id)[0].copyId, _h.Sent<C2s_BattleNpcStart>(C2s_BattleNpcStart.Id)[0].npcTempId));
    }

    [Fact]
    public void The_chest_offers_its_choices_with_neither_band_nor_power_and_leaving_only_closes()
    {
        _h.Enter();
        var talk = _h.OpenTalk(new Vector2(10, 8), i => i is MapItemBox { UID: 610 });
        Assert.Equal(("木箱", "一只旧木箱"), (TalkRig.Text(UITalk.IdName), TalkRig.Text(UITalk.IdTalk)));
        // False for the "or" demands that both texts are disabled; if just one were enabled, the
        // test would fail.
        Assert.False(TalkRig.Enabled(UITalk.IdFriend) || TalkRig.Enabled(UITalk.IdGongli));
        Assert.Equal(new[] { "打开宝箱", "离开" }, talk.Entries());
        Assert.All(talk.Menus, m => Assert.Equal(0, m.IntParam));
        _h.Pick("离开");
        Assert.False(HubRig.Shown<UITalk>());
        Assert.True(HubRig.Shown<UIMain>());
        _h.Heard();
        Assert.Empty(_h.Sent<C2s_MapOpenBox>(C2s_MapOpenBox.Id));
    }

    [Fact]
    public void An_entry_without_its_choice_row_shows_nothing_and_does_nothing_and_a_next_talk_without_its_row_keeps_the_menu()
    {
        _h.Enter();
        // Both table rows are changed before the dialogue opens: talk 3908 now lists choice 3998,
        // which has no row, and choice 3940 leads to talk 3999, which has none either.
        Mgrs.TableMgr.Get<TalkTemplate>(3908)!.Choices = new List<int> { 3998, 3906 };
        Mgrs.TableMgr.Get<ChoiceTemplate>(3940)!.IntParam = 3999;
        var talk = _h.OpenTalk(ChoiceActionTests.MasterAt, i => i is MapItemNpc { Ntemplate.ID: 3900 });
        var held = talk.Menus.Count;
        Assert.Equal(6, held);

        _h.Pick("老主顾");
        // The missing choice keeps its place as an entry with an empty label, so 3906 still comes
        // second.
        Assert.Equal(new[] { "", "告辞" }, talk.Entries());
        Assert.Contains(_h.W.T.Errors, e => e == UITalk.ChoiceMissing + "3998");
        var empty = talk.Menus[0];
        // Without a record there is nothing for the click to act on: the dialogue stays open on
        // the same talk.
        Assert.Null(empty.ObjectParam);
        _h.Ui.Click(empty.Owner);
        Assert.True(HubRig.Shown<UITalk>());
        Assert.Equal("老主顾了，随便看看。", TalkRig.Text(UITalk.IdTalk));

        // The errand talk's seven pages clone one entry more; the hidden ones are kept.
        _h.Press<UITalk>(UITalk.IdClose);
        _h.Press<UIMain>(UIMain.IdMapTrigger);
        _h.Pick("镖局差事");
        // Six entries existed and seven are needed, so one is added; the shorter menu in between
        // did not destroy any.
        Assert.Equal(7, talk.Menus.Count);
        Assert.All(talk.Menus, m => Assert.True(m.Owner.Alive));
        _h.Pick("其一");
        Assert.Contains(_h.W.T.Errors, e => e == "talk not found id = 3999");
        Assert.True(HubRig.Shown<UITalk>());
        // The failed step leaves the former talk whole, both its entries and its text.
        Assert.Equal("其一", talk.Entries()[0]);
        Assert.Equal("镖局里的差事多着呢。", TalkRig.Text(UITalk.IdTalk));
    }
}
