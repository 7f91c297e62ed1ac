/*
 * Checks which server is current after the login, how the list sorts servers into tabs, and what
 * the enter button and the notices do. Most tests script the list first, then boot and log in,
 * since the login takes the list as it stands; the last one uses the servers the local services
 * come with. A click on a list row sets Game.CurrServer, and the enter panel shows that server's
 * name and status light, which Box reads together. Scripted ids run from 1, so server n sits at
 * index n - 1.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Entry;

/// <summary>The enter-game panel, the server list and the notices, through the widgets against the local services.</summary>
[Collection(Collections.World)]
public sealed class ServerChoiceTests : IDisposable
{
    private readonly LoginRig _r = new();
    public void Dispose() => _r.Dispose();

    /// <summary>
    /// With 21 servers and last id 7, server 7 is current; with 45 and last id 99 nothing matches,
    /// so the last one, 45, is taken. No servers at all leave an empty box.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "", "")]
    [InlineData(1, 0, "1区 S1", "0")]
    [InlineData(20, 0, "20区 S20", "0")]
    [InlineData(21, 7, "7区 S7", "3")]
    [InlineData(45, 99, "45区 S45", "0")]
    public void The_current_server_is_the_first_of_the_last_id_else_the_last_of_the_list(int count, int last, string box, string lights)
    {
        // Only server 7 has status 3, so that light proves the status is read from the chosen
        // server.
        _r.ScriptServers(count, last, s => s.RegionStatus = s.Id == 7 ? 3 : 0);
        _r.Boot().LogInToServers();
        Assert.Equal((box, lights), _r.Box());
        // The expected id is the text before 区, such as 20 from "20区 S20"; an empty list must
        // leave no current server.
        Assert.Equal(count == 0 ? null : box.Split('区')[0], _r.Game.CurrServer?.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Same(_r.Game.CurrServer, _r.Login.ShownServer);
        Assert.Equal(new[] { UILogin.IdEnterPanel }, _r.ShownPanels());
    }

    [Fact]
    public void Two_servers_of_the_last_id_pick_the_first_and_a_status_outside_the_lights_shows_none()
    {
        var servers = _r.ScriptServers(3, 2, s => s.RegionStatus = 9);
        // The ids become 1, 2, 2, so last id 2 fits both index 1 and index 2, and the first must
        // win.
        servers[2].Id = 2;
        _r.Boot().LogInToServers();
        Assert.Same(_r.Game.Servers[1], _r.Game.CurrServer);
        Assert.Equal(("2区 S2", ""), _r.Box());
    }

    /// <summary>
    /// A block that is only partly filled still gets a tab with its full range: 45 servers end in
    /// 41-60.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "1-20区" })]
    [InlineData(20, new[] { "1-20区" })]
    [InlineData(21, new[] { "21-40区", "1-20区" })]
    [InlineData(45, new[] { "41-60区", "21-40区", "1-20区" })]
    public void Range_tabs_of_twenty_follow_the_recommended_and_last_tabs_highest_first(int count, string[] ranges)
    {
        // Recommends the ids ending in 1, so 45 servers give five: 1, 11, 21, 31 and 41. The row
        // count below, (45 + 9) / 10, comes to the same five.
        _r.ScriptServers(count, 0, s => s.IsRecommend = s.Id % 10 == 1 ? 1 : 0);
        _r.Boot().LogInToServers();
        _r.OpenList();
        var tabs = _r.Tabs();
        Assert.Equal(new[] { UIServerSelect.RecommendedTab, UIServerSelect.LastTab }, tabs.Take(2).Select(t => t.Selector));
        Assert.Equal(ranges, tabs.Skip(2).Select(t => t.Text));
        // Range tabs are numbered from 0 at the low end, so from the highest down they read 2, 1,
        // 0 for three tabs.
        Assert.Equal(Enumerable.Range(0, ranges.Length).Reverse(), tabs.Skip(2).Select(t => t.Selector));
        // The recommended list shows first, last one first.
        Assert.Equal(Enumerable.Range(0, (count + 9) / 10).Reverse().Select(k => $"{10 * k + 1}区 S{10 * k + 1}"), _r.RowTexts());
        Assert.True(_r.Tab("推荐服务器").GetComponent<UIToggle>()!.IsOn);
    }

    [Fact]
    public void Each_tab_lists_its_servers_last_first_rows_are_reused_and_a_smaller_list_hides_the_extra_tabs()
    {
        _r.ScriptServers(45, 0);
        _r.Boot().LogInToServers();
        _r.OpenList();
        // No server is recommended in this list, so the tab shown first is empty.
        Assert.Empty(_r.RowTexts());

        _r.Ui.Click(_r.Tab("41-60区"));
        Assert.Equal(Enumerable.Range(41, 5).Reverse().Select(i => $"{i}区 S{i}"), _r.RowTexts());
        _r.Ui.Click(_r.Tab("1-20区"));
        Assert.Equal(Enumerable.Range(1, 20).Reverse().Select(i => $"{i}区 S{i}"), _r.RowTexts());
        // The first tab needed five rows and this one twenty, so the pool has grown to twenty. Its
        // first entry is the template row itself, which must not be treated as a spare.
        var rows = _r.List.uis.ToList();
        Assert.Equal(20, rows.Count);
        Assert.Same(_r.List.serverItem, rows[0]);
        // The last-server tab with no last server lists nothing.
        _r.Ui.Click(_r.Tab("上次登录"));
        Assert.Empty(_r.RowTexts());
        // A row as the player presses it: the whole list is laid out, each row reachable.
        _r.Ui.Click(_r.Tab("21-40区"));
        // Rows run from the last server to the first, so the bottom row of 21-40 is server 21, at
        // index 20.
        _r.Ui.Click(_r.Rows()[^1].Owner);
        Assert.Same(_r.Game.Servers[20], _r.Game.CurrServer);
        Assert.Equal(("21区 S21", "0"), _r.Box());
        Assert.False(_r.Element(_r.Login, UILogin.IdServerList).ActiveSelf);

        // Back at the login with 21 servers: one extra tab hidden, the same rows and tabs reused.
        _r.ScriptServers(21, 21);
        // Copied now, so that the comparison after the second login is with the tabs as they were.
        var tabsBefore = _r.List.toggleUIs.ToList();
        Mgrs.SdkMgr.Sdk!.ShowLogin();
        _r.LogInToServers("twohero1", "return123");
        _r.OpenList();
        Assert.Equal(new[] { "21-40区", "1-20区" }, _r.Tabs().Skip(2).Select(t => t.Text));
        Assert.Equal(tabsBefore, _r.List.toggleUIs);
        // 45 servers needed three range tabs and 21 need two; the third stays in toggleUIs and is
        // only hidden.
        Assert.False(tabsBefore[2].Owner.ActiveSelf);
        _r.Ui.Click(_r.Tab("上次登录"));
        Assert.Equal(new[] { "21区 S21" }, _r.RowTexts());
        // One row is shown, yet all twenty remain in the list in the same order, ready for a
        // fuller tab.
        Assert.Equal(rows, _r.List.uis);
        // Closing picks nothing, so the current server stays the one matched at login by last id
        // 21, the final entry.
        _r.Ui.Click(_r.Element(_r.Login, UIServerSelect.IdClose));
        Assert.Same(_r.Game.Servers[^1], _r.Game.CurrServer);
    }

    [Fact]
    public void An_empty_list_offers_only_quitting()
    {
        _r.ScriptServers(0, 0);
        _r.Boot().LogInToServers();
        _r.Press(UILogin.IdEnterPanel, "btn_enterGame");
        var box = _r.W.UntilBox();
        Assert.Equal(("警告", "当前服务器列表为空，请稍后再试", "确定"), (box.Title, box.Content, Assert.Single(box.Buttons)));
        _r.W.Dialogs.Press("确定");
        Assert.True(_r.T.App.QuitRequested);
        // The empty list stops the entry before a network client is created.
        Assert.Null(Mgrs.NetMgr.GetClient(GameNetManager.DefaulClientName));
    }

    [Fact]
    public void The_shipped_servers_a_maintenance_box_and_the_notices_with_their_line_breaks()
    {
        _r.Boot().LogIn("twohero1", "return123");
        _r.Until(() => LoginRig.Shown<UINotice>(), "the notices");
        var notice = Mgrs.UiMgr.GetUI<UINotice>()!;
        // Each notice is a title, a blank line, the body and another blank line; the break inside
        // the second body has to come out as a real line break.
        Assert.Equal("开服公告\n\n本地服今日开放，欢迎各位侠士。\n\n维护公告\n\n华山之巅维护中。\n维护期间无法进入。\n\n",
            UiDriver.Text(_r.Element(notice, UINotice.IdText)));
        Assert.Equal(2, notice.Shown.Count);
        _r.Ui.Click(_r.Element(notice, UINotice.IdConfirm));
        Assert.False(LoginRig.Shown<UINotice>());
        _r.Press(UILogin.IdEnterPanel, "btn_notice");
        Assert.True(LoginRig.Shown<UINotice>());
        _r.Ui.Click(_r.Element(notice, UINotice.IdConfirm));

        Assert.Equal(("1区 本地服", "0"), _r.Box());
        _r.OpenList();
        // The recommended tab is open first and holds one server; the range tab below lists all
        // three.
        Assert.Equal(new[] { "2区 江湖新区" }, _r.RowTexts());
        _r.Ui.Click(_r.Tab("1-20区"));
        Assert.Equal(new[] { "3区 华山之巅", "2区 江湖新区", "1区 本地服" }, _r.RowTexts());
        _r.Ui.Click(_r.Rows()[0].Owner);
        Assert.Equal(("3区 华山之巅", "2"), _r.Box());
        _r.Press(UILogin.IdEnterPanel, "btn_enterGame");
        var box = _r.W.UntilBox();
        Assert.Equal(("提示", "服务器正在维护", "确定"), (box.Title, box.Content, Assert.Single(box.Buttons)));
        _r.W.Dialogs.Press("确定");
        Assert.True(_r.Login.ServerChoiceOpen);
        Assert.Null(Mgrs.NetMgr.GetClient(GameNetManager.DefaulClientName));
        // Counted on the server's side: the maintenance box comes up before any connection is
        // accepted, so the client decides this from the list.
        Assert.Equal(0, _r.W.Services.Game.Server.Accepted);
    }
}
