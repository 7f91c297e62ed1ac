/*
 * Runs the client's start-up against local services and checks where it ends: at the login, at a
 * question about an update, or at a box that quits. A test first arranges the replies or the
 * configuration text, then calls Boot, and then waits with UntilLogin or UntilBox; the arranging
 * has to come first because the start-up asks the services in turn as its frames run.
 * Dialogs.Press answers a box, and the application double records quitting and opened addresses
 * instead of doing them. BrokenTablesTests does the same with its own content, in which one table
 * is cut short.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Startup;

[Collection(Collections.World)]
public class StartupTests : IDisposable
{
    private readonly StartupWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Replaces the channel information reply, which decides whether an update is offered. The
    /// version is the server's and is compared with the client's own 1.0.0; the type then tells an
    /// optional update, 1, from a forced one, 2.
    /// </summary>
    private void ChannelInfo(string version, int updateType, string updateUrl = "https://example.com/update")
        => _w.Services.Http.LoginRule(S2c_ChannelInfo.Id, _ => LoopHttpReply.Bytes(new S2c_ChannelInfo
        {
            Version = version, UpdateType = updateType, UpdateUrl = updateUrl, Sname = "normal",
        }.Pack()));

    [Fact]
    public void A_fresh_client_reaches_the_login_with_the_loading_bar_following_the_tables()
    {
        _w.Boot();
        var loading = Mgrs.UiMgr.GetUI<UILoading>()!;
        var seen = new List<float>();
        _w.Until(() =>
        {
            // The condition is checked again and again while the frames run, so it doubles as the
            // sampler; values outside the table step are left out.
            if (_w.Start.Step == "loading tables") seen.Add(loading.Progress);
            return _w.Start.ReachedLogin;
        }, "the login");

        Assert.True(seen.Count >= 10, "the tables load over many frames");
        // Comparing with the sorted copy proves that the bar never steps back, while equal
        // neighbours are allowed.
        Assert.Equal(seen.OrderBy(p => p), seen);
        // The last sample is taken while tables are still loading, so it need only come near the
        // full bar.
        Assert.True(seen[^1] > 0.9f);
        var login = Mgrs.UiMgr.GetUI<UILogin>()!;
        Assert.True(login.Owner.ActiveInHierarchy);
        Assert.Equal(-1, login.LoginType);
        Assert.False(loading.Owner.ActiveInHierarchy);
        Assert.Equal(46, Mgrs.TableMgr.TableCount);
        // The login address comes from the configuration service's reply and holds the port this
        // run was given.
        Assert.Equal("http://127.0.0.1:" + _w.Services.Http.Port + "/login", GameGlobal.LoginUrl);
        // The configuration text of the tests has sid=0, which CreateSdk turns into the plain
        // channel.
        Assert.IsType<SdkNormal>(Mgrs.SdkMgr.Sdk);
        Assert.NotNull(MsgCenter.Instance.GetManager("TDManager"));
        Assert.NotNull(MsgCenter.Instance.GetManager("PlayersManager"));
        Assert.Contains(_w.T.World.Audio.Played, p => p.Clip == "dl");
        Assert.Equal("1.0.0", Mgrs.ModelMgr.GetModel<ChannelModel>()!.Version);
        Assert.Empty(_w.Services.Http.Problems);
        Assert.Empty(_w.T.Errors);
        Assert.Equal(30, _w.T.App.TargetFps);
        Assert.True(_w.T.App.RunInBackground);
    }

    [Fact]
    public void The_configuration_services_refusal_shows_its_mark_and_quits()
    {
        // A status other than "0" is a refusal, and the mark sent with it becomes the text of the
        // box in place of the general failure text.
        _w.Services.Http.ConfigStatus = "1";
        _w.Services.Http.ConfigMark = "停服维护";
        _w.Boot();
        Assert.Equal(new DialogProbe.Box("提示", "停服维护", new[] { "确定" }), _w.UntilBox(), BoxComparer.Instance);
        _w.Dialogs.Press("确定");
        Assert.True(_w.T.App.QuitRequested);
        Assert.False(_w.Start.ReachedLogin);
    }

    /// <summary>
    /// Versions are compared part by part as numbers. Against the client's 1.0.0, the server's
    /// 0.9.9 is settled at the first part, 0 below 1, though its later parts are greater; v1.0
    /// counts as 1.0.0, so neither the leading v nor the missing part asks for an update.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", 2)]   // equal versions go on whatever the update type
    [InlineData("1.0.0", 1)]
    [InlineData("0.9.9", 2)]   // the client is newer
    [InlineData("1.0.0.9", 2)] // a part past the client's own is not compared
    [InlineData("v1.0", 2)]    // a part the server's version lacks counts 0
    [InlineData("1.1.0", 0)]   // older, but no update is asked for
    [InlineData("1.1.0", 7)]   // an unknown update type goes on as 0
    public void Versions_that_need_no_update_go_straight_on(string serverVersion, int updateType)
    {
        ChannelInfo(serverVersion, updateType);
        _w.Boot();
        _w.UntilLogin();
        // Reaching the login is not enough: no box may have been shown on the way, not even one
        // that closed again.
        Assert.Null(_w.Dialogs.LastBox);
    }

    [Fact]
    public void An_optional_update_goes_on_with_continue()
    {
        ChannelInfo("1.1.0", 1);
        _w.Boot();
        var box = _w.UntilBox();
        Assert.Equal(GameStart.OptionalUpdateText, box.Content);
        Assert.Equal(new[] { "更新", "继续游戏" }, box.Buttons);
        _w.Dialogs.Press("继续游戏");
        _w.UntilLogin();
    }

    [Theory]
    [InlineData(1, "更新")]
    [InlineData(2, "更新")]
    public void Update_opens_the_address_and_goes_no_further(int updateType, string button)
    {
        ChannelInfo("1.1.0", updateType, "https://example.com/new");
        _w.Boot();
        _w.UntilBox();
        _w.Dialogs.Press(button);
        // Leaves time for a start-up that wrongly goes on after the button; it has to stay on the
        // loading screen.
        _w.T.Frames(30);
        Assert.Equal(new[] { "https://example.com/new" }, _w.T.App.OpenedUrls);
        Assert.False(_w.Start.ReachedLogin);
        Assert.True(Mgrs.UiMgr.GetUI<UILoading>()!.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void A_forced_update_offers_only_the_address_and_quitting()
    {
        ChannelInfo("1.1.0", 2);
        _w.Boot();
        var box = _w.UntilBox();
        Assert.Equal(GameStart.ForcedUpdateText, box.Content);
        Assert.Equal(new[] { "更新", "退出" }, box.Buttons);
        // Quitting is the one way past a forced update besides the address, as no button offers to
        // continue.
        _w.Dialogs.Press("退出");
        Assert.True(_w.T.App.QuitRequested);
    }

    /// <summary>
    /// The scheme decides. Web addresses and the three store schemes are opened; file, data and
    /// script addresses are not, and neither are addresses without a scheme. A refused address ends
    /// in the failure box instead of leaving the player with a button that does nothing.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/new.apk", true)]
    [InlineData("itms-apps://itunes.apple.com/app/id123456", true)]
    [InlineData("market://details?id=com.kel.wuxia", true)]
    [InlineData("appmarket://details?id=com.kel.wuxia", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("data:text/html,<b>update</b>", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/downloads/new.apk", false)]
    [InlineData("new.apk", false)]
    public void The_update_address_opens_in_the_browser_or_the_store_and_nothing_else_opens(string url, bool opens)
    {
        ChannelInfo("1.1.0", 1, url);
        _w.Boot();
        _w.UntilBox();
        _w.Dialogs.Press("更新");
        if (opens)
        {
            Assert.Equal(new[] { url }, _w.T.App.OpenedUrls);
            // Opening the address does not count as continuing, even though this update is
            // optional.
            Assert.False(_w.Start.ReachedLogin);
        }
        else
        {
            Assert.Empty(_w.T.App.OpenedUrls);
            Assert.Equal("请求服务器失败，请退出重试", _w.Dialogs.LastBox!.Content);
        }
    }

    /// <summary>
    /// Each row names a fault and arranges it in a world that has not been booted. Some differ from
    /// a good reply by little: the status 0 as a number fails where the text "0" passes, and the
    /// truncated frame announces a string of nine bytes but holds one. The rows past the cap send
    /// 300 × 1024 characters in replies that are otherwise well formed, so their size alone has to
    /// stop them.
    /// </summary>
    public static TheoryData<string, Action<StartupWorld>> Failures => new()
    {
        { "unreachable configuration service", w => w.Config(w.Services.ConfigText().Replace(w.Services.Http.ConfigUrl, "http://127.0.0.1:1/config")) },
        { "configuration reply not JSON", w => w.Services.Http.ConfigOverride = _ => LoopHttpReply.Text("<html>") },
        { "status as a number", w => w.Services.Http.ConfigOverride = _ => LoopHttpReply.Json("{\"status\":0,\"url\":\"http://127.0.0.1:1/\"}") },
        { "status not numeric", w => w.Services.Http.ConfigStatus = "ok" },
        { "a member that is not a string", w => w.Services.Http.ConfigOverride = _ => LoopHttpReply.Json("{\"status\":\"0\",\"url\":\"" + w.Services.Http.LoginUrl + "\",\"mark\":1}") },
        { "no url", w => w.Services.Http.ConfigOverride = _ => LoopHttpReply.Json("{\"status\":\"0\"}") },
        { "login address not http", w => w.Services.Http.ConfigLoginUrl = "ftp://127.0.0.1/login" },
        { "configuration service error", w => w.Services.Http.ConfigOverride = _ => LoopHttpReply.Error(500) },
        { "sid not a number", w => w.Config(w.Services.ConfigText().Replace("sid=0", "sid=abc")) },
        { "channel information error", w => w.Services.Http.LoginRule(S2c_ChannelInfo.Id, _ => LoopHttpReply.Error(500)) },
        { "channel information shorter than a frame", w => w.Services.Http.LoginRule(S2c_ChannelInfo.Id, _ => LoopHttpReply.Bytes(new byte[15])) },
        { "channel information truncated", w => w.Services.Http.LoginRule(S2c_ChannelInfo.Id, _ => LoopHttpReply.Frame(S2c_ChannelInfo.Id, 0, new byte[] { 9, 0, 0, 0, 1 })) },
        { "configuration reply past its cap", w => w.Services.Http.ConfigOverride = _ => LoopHttpReply.Json(
            "{\"status\":\"0\",\"url\":\"" + w.Services.Http.LoginUrl + "\",\"mark\":\"" + new string('x', 300 * 1024) + "\"}") },
        { "channel information past its cap", w => w.Services.Http.LoginRule(S2c_ChannelInfo.Id, _ => LoopHttpReply.Bytes(
            new S2c_ChannelInfo { Version = "1.0.0", UpdateUrl = new string('x', 300 * 1024) }.Pack())) },
        { "version comparison fails", w => w.Services.Http.LoginRule(S2c_ChannelInfo.Id, _ => LoopHttpReply.Bytes(new S2c_ChannelInfo { Version = "1.x.0", UpdateType = 2 }.Pack())) },
        { "slow configuration service", w =>
            {
                // The limit of 300 milliseconds runs out long before the reply, which is held back
                // for 3 seconds, so the row tests the waiting and not the reply's content.
                GameStart.RequestTimeout = TimeSpan.FromMilliseconds(300);
                w.Services.Http.ConfigOverride = _ => new LoopHttpReply { Delay = TimeSpan.FromSeconds(3), Body = "{}"u8.ToArray() };
            } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_show_the_box_that_quits(string what, Action<StartupWorld> arrange)
    {
        // Must run before Boot: several rows change the configuration text or the first reply the
        // start-up asks for.
        arrange(_w);
        _w.Boot();
        var box = _w.UntilBox();
        // The box's own buttons are passed into the expected box, so == settles the title and the
        // text; the buttons are then compared one by one. The row's name is the message, since the
        // rows share this one assertion.
        Assert.True(box == new DialogProbe.Box("提示", GameStart.FailText, box.Buttons) && box.Buttons.SequenceEqual(new[] { "确定" }), what);
        _w.Dialogs.Press("确定");
        Assert.True(_w.T.App.QuitRequested, what);
        Assert.False(_w.Start.ReachedLogin, what);
    }

    [Theory]
    [InlineData(null, "config.txt has no key server")]
    [InlineData("server=", "config.txt: key server is not an http or https address")]
    [InlineData("server=file:///etc/passwd", "config.txt: key server is not an http or https address")]
    public void A_configuration_without_a_server_to_ask_fails_while_it_is_read_naming_the_key_and_posts_nothing(string? server, string why)
    {
        // Changes just the line of the server key. A null stands for a missing key and leaves an
        // empty line in its place, while "server=" keeps the key without a value; the two give
        // different reasons.
        _w.Config(string.Join('\n', _w.Services.ConfigText().Split('\n').Select(l => l.StartsWith("server=", StringComparison.Ordinal) ? server ?? "" : l)));
        _w.Boot();
        Assert.Equal(new DialogProbe.Box("提示", "请求服务器失败，请退出重试", new[] { "确定" }), _w.UntilBox(), BoxComparer.Instance);
        // The failure comes right after the configuration step: no later step may be entered, and
        // so no request is sent.
        Assert.Equal([GameStart.ConfigStep, "failed"], _w.Start.Steps.Select(s => s.Step));
        Assert.Equal((why, false), (_w.Start.FailReason, _w.Start.SentRequest));
        Assert.Contains("start-up failed: " + why, _w.T.Errors);
        Assert.Empty(_w.Services.Http.Requests);
        _w.Dialogs.Press("确定");
        Assert.True(_w.T.App.QuitRequested);
    }

    [Fact]
    public void A_failure_status_of_the_channel_information_shows_its_text_and_logs_it()
    {
        // A status in a well-formed reply has a text of its own, unlike the failures above, which
        // share GameStart.FailText.
        _w.Services.Http.LoginReply(S2c_ChannelInfo.Id, status: 3);
        _w.Boot();
        var box = _w.UntilBox();
        Assert.Equal(ErrorInfo.GetErrorInfo(3), box.Content);
        Assert.Contains(ErrorInfo.GetErrorInfo(3), _w.T.Errors);
    }

    [Fact]
    public void An_asset_update_asks_about_its_size_and_goes_on_after_the_download()
    {
        var list = File.ReadAllText(Path.Combine(_w.Shipped, "None", "AssetInfo.txt"));
        // Puts "changed" before the third field of the configs,string line and leaves the rest of
        // the list alone. The client's own list then differs from the server's in that one entry,
        // which is enough to make it ask.
        var changed = string.Join('\n', list.Split('\n').Select(l => l.StartsWith("configs,string,", StringComparison.Ordinal)
            ? string.Join(',', l.Split(',').Select((p, i) => i == 2 ? "changed" + p : p)) : l));
        _w.Services.Resources.PutText("None/AssetInfo.txt", changed);
        _w.Boot();
        var box = _w.UntilBox();
        Assert.StartsWith("需要更新资源", box.Content);
        Assert.EndsWith("mb,是否现在更新?", box.Content);
        Assert.Equal(new[] { "更新", "退出" }, box.Buttons);
        _w.Dialogs.Press("更新");
        _w.UntilLogin();
        // The downloaded file lands in the data folder.
        Assert.True(File.Exists(Path.Combine(_w.T.DataFolder, "None", "configs", "string")));
    }

    [Fact]
    public void A_resource_list_that_cannot_be_fetched_is_logged_with_its_address_and_step_and_the_start_up_goes_on()
    {
        // Nothing listens on this port, so fetching the list fails while the configuration and
        // login services still answer.
        var unused = $"http://127.0.0.1:{LoopGameServer.UnusedPort()}";
        _w.Config(_w.Services.ConfigText().Replace(_w.Services.Resources.BaseUrl.TrimEnd('/'), unused, StringComparison.Ordinal));
        _w.Boot();
        _w.UntilLogin();
        // Exactly one line is wanted, and its start is pinned up to the colon; what follows is the
        // reason for the failure.
        var line = Assert.Single(_w.T.Errors, e => e.StartsWith("resource list ", StringComparison.Ordinal));
        Assert.StartsWith($"resource list {unused}/None/AssetInfo.txt at step \"updating assets\": ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_update_question_shows_megabytes_with_two_decimals_and_a_failed_download_quits()
    {
        // The start-up waits at the configuration check meanwhile: a later step's veil would cover the box.
        _w.Services.Http.ConfigOverride = _ => new LoopHttpReply { Hold = true };
        _w.Boot();
        // The message is made by hand to fix the size: 1572864 / 1024 / 1024 = 1.5, shown as 1.50.
        var need = new SimpleMsg((int)EAssetMsgID.needupdateassetbundles) { ["need"] = true, ["count"] = 2, ["size"] = 1572864L };
        _w.Start.ReceiveMsg(need);
        Assert.Equal("需要更新资源1.50mb,是否现在更新?", _w.Dialogs.LastBox!.Content);
        _w.Dialogs.Press("退出");
        Assert.True(_w.T.App.QuitRequested);

        // Sent straight to the same component, whose start-up is still held at the configuration
        // request; a failed download has to bring its own text, not the general one.
        _w.Start.ReceiveMsg(new SimpleMsg((int)EAssetMsgID.updateassetbundlesresult) { ["result"] = false });
        Assert.Equal(new DialogProbe.Box("提示", GameStart.AssetFailText, new[] { "确定" }), _w.Dialogs.LastBox, BoxComparer.Instance);
    }

    [Fact]
    public void Back_to_login_loads_the_empty_scene_only_when_not_the_first_time()
    {
        _w.Boot();
        _w.UntilLogin();
        // The first arrival at the login keeps the scene the client started in.
        Assert.Equal(FirstScene.Name, _w.T.World.Scenes.Current);
        var map = MsgCenter.Instance.GetManager<MapManager>()!;
        // Read after the first login, so that the comparison below counts only the clearing done
        // by the return.
        var clears = map.ClearCount;

        _w.Start.GoLogin(false);
        Assert.Equal(FirstScene.Empty, _w.T.World.Scenes.Current);
        Assert.Equal(clears + 1, map.ClearCount);
        Assert.True(Mgrs.UiMgr.GetUI<UILogin>()!.Owner.ActiveInHierarchy);
        Assert.True(Mgrs.UiMgr.GetUI<UIToast>()!.Owner.ActiveInHierarchy);
        Assert.True(_w.Start.Alive, "the start-up component is kept across scenes");

        // Told that this is the first time, GoLogin leaves the current scene as it is, which here
        // is the empty one from the call before.
        _w.Start.GoLogin(true);
        Assert.Equal(FirstScene.Empty, _w.T.World.Scenes.Current);
    }

    /// <summary>
    /// Compares the buttons by their content. The box's own equality takes two separate button
    /// lists as different even when they hold the same texts, so an expected box written out in a
    /// test would never match.
    /// </summary>
    private sealed class BoxComparer : IEqualityComparer<DialogProbe.Box?>
    {
        public static readonly BoxComparer Instance = new();
        public bool Equals(DialogProbe.Box? a, DialogProbe.Box? b)
            => a == null ? b == null : b != null && a.Title == b.Title && a.Content == b.Content && a.Buttons.SequenceEqual(b.Buttons);
        /// <summary>
        /// The title alone is enough: equal boxes have equal titles and so equal hashes, and boxes
        /// that differ elsewhere are told apart by Equals.
        /// </summary>
        public int GetHashCode(DialogProbe.Box? b) => b?.Title.GetHashCode(StringComparison.Ordinal) ?? 0;
    }
}

/// <summary>
/// Kept apart from StartupTests because the content has to be spoiled before the world is made,
/// while that class makes its world in a field.
/// </summary>
[Collection(Collections.World)]
public class BrokenTablesTests
{
    [Fact]
    public void A_table_that_cannot_be_read_shows_the_failure_box()
    {
        // The text breaks off in the middle of the first row, so the table fails while it is
        // parsed, after the services have answered well.
        var shipped = StartupWorld.Build(content => File.WriteAllText(Path.Combine(content, "tables", "ItemTable.json"), "{\"data\":[{\"ID\":"));
        using var w = new StartupWorld(shipped, ownsShipped: true);
        w.Boot();
        var box = w.UntilBox();
        Assert.Equal(GameStart.FailText, box.Content);
        // The box shows only the general text, so the log has to name the table for whoever looks
        // into it.
        Assert.Contains(w.T.Errors, e => e.Contains("ItemTable", StringComparison.Ordinal));
        Assert.False(w.Start.ReachedLogin);
    }
}
