/*
 * Runs the way from the login screen to the map against the local services and judges it by two
 * records: the client's trace of steps and the frames the server received. Enter logs in and
 * enters the server, EnterRole then picks a slot and enters the game, Until waits for a traced
 * step and Before checks the order of several. Enter, or the same presses made by hand, has to
 * come before Select and Peer are used, since they need the role screens and a connection. Pushes
 * go out through Peer, the newest connection, and their effect is read from the trace, the models
 * and the dialogs.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Entry;

namespace Tests.Startup;

/// <summary>From the login screen into the game against the local services and the sample game on loopback.</summary>
[Collection(Collections.World)]
public sealed class RoleEntryRoadTests : IDisposable
{
    private readonly LoginRig _r = new();
    private StartupWorld _w => _r.W;
    private TraceLog _trace => _r.Trace;

    public void Dispose() => _r.Dispose();

    private static UISelect Select => Mgrs.UiMgr.GetUI<UISelect>()!;

    private static bool Shown<T>() where T : UIBase => LoginRig.Shown<T>();

    /// <summary>Boots to the login, logs in with an account through the login screen and enters the current server.</summary>
    private void Enter(string account, string password)
    {
        _r.Boot();
        _r.LogInToServers(account, password);
        _r.Press(UILogin.IdEnterPanel, "btn_enterGame");
        _w.Until(() => Shown<UISelect>() || Shown<UICreate>(), "role choice or creation");
    }

    /// <summary>Picks the role's slot and presses the enter button.</summary>
    private void EnterRole(string roleId)
    {
        // A slot without a role casts to null and matches no id; Single then fails if the role has
        // no slot or more than one.
        var slot = Select.selections.Single(s => (s.ObjectParam as dto_role)?.roleId == roleId);
        var toggle = slot.GetComponentFromList("tog_select")!;
        // The account's last role is already chosen when the screen opens, so its switch is left
        // alone.
        if (!toggle.GetComponent<Switch>()!.IsOn) _r.Ui.Click(toggle);
        _r.Ui.Click(_r.Element(Select, UISelect.IdEnter));
    }

    /// <summary>
    /// Looked up again at each use, so it moves on when a newer connection is made; a test that
    /// must stay with one keeps it in a local.
    /// </summary>
    private LoopConnection Peer => _w.Services.Game.Server.Connections[^1];

    /// <summary>
    /// Searches the whole trace, so a step recorded earlier ends the wait at once unless the trace
    /// was cleared in between.
    /// </summary>
    private void Until(string step) => _w.Until(() => _trace.Steps.Contains(step), step);

    /// <summary>
    /// Takes each step's position in the trace and demands that the positions ascend; other steps
    /// may lie between them.
    /// </summary>
    private void Before(params string[] steps)
    {
        var at = steps.Select(s => _trace.IndexOf(s)).ToList();
        // Checked before the order, because a missing step has a negative position and could pass
        // as first: -1, 4 is ascending.
        Assert.All(at, i => Assert.True(i >= 0, $"missing one of: {string.Join(" | ", steps)}"));
        Assert.Equal(at.Order(), at);
    }

    [Fact]
    public void A_player_registers_logs_in_chooses_a_server_and_enters_with_the_last_role()
    {
        _r.Boot();
        // Registration: the account panel then shows the new account.
        _r.Press(UILogin.IdChooser, "btn_accLoginMode");
        _r.Press(UILogin.IdAccPanel, "btn_register");
        _r.Type(UILogin.IdRegPanel, "ipf_account", "road0001");
        _r.Type(UILogin.IdRegPanel, "ipf_password", "road-pass");
        _r.Type(UILogin.IdRegPanel, "ipf_passwordComfirm", "road-pass");
        _r.Press(UILogin.IdRegPanel, "btn_confirm");
        _r.UntilAnswered();
        Assert.Equal(("road0001", "road-pass"), (_r.Field(UILogin.IdAccPanel, "ipf_account").Text, _r.Field(UILogin.IdAccPanel, "ipf_password").Text));
        // The filled form could come from the client alone; the account in the game's world proves
        // that the registration reached the services.
        Assert.Contains(_w.Services.Game.World.Accounts, a => a.Account == "road0001");

        // The account with two roles: the enter-game panel on the last server, the notices over it.
        _r.LogIn("twohero1", "return123");
        _w.Until(() => Shown<UINotice>(), "the notices");
        Assert.True(_r.Login.ServerChoiceOpen);
        Assert.Equal(("1区 本地服", "0"), _r.Box());
        _r.Ui.Click(_r.Element(Mgrs.UiMgr.GetUI<UINotice>()!, UINotice.IdConfirm));

        // The server under maintenance is refused with its box; the recommended one is entered.
        _r.OpenList();
        _r.Ui.Click(_r.Tab("1-20区"));
        _r.Ui.Click(_r.Rows().Single(r => r.GetComponent<UiText>()!.Text == "3区 华山之巅").Owner);
        _r.Press(UILogin.IdEnterPanel, "btn_enterGame");
        Assert.Equal("服务器正在维护", _w.UntilBox().Content);
        _w.Dialogs.Press("确定");
        _r.OpenList();
        // Reopening the list shows the recommended servers again, and there is one of them, so
        // Single needs no tab press.
        _r.Ui.Click(_r.Rows().Single().Owner);
        Assert.Equal(("2区 江湖新区", "1"), _r.Box());
        _r.Press(UILogin.IdEnterPanel, "btn_enterGame");
        _w.Until(() => Shown<UISelect>(), "role choice");
        Assert.False(Shown<UILogin>() || Shown<UINotice>());

        Assert.Equal("20004", Select.curSelect!.roleId);
        _r.Ui.Click(_r.Element(Select, UISelect.IdEnter));
        // An existing role traces True as the second argument, whereas a newly created one traces
        // False.
        Until("op MapManager.SwitchMap(1, True, (0, 0))");
        Assert.Equal("20004", Peer.Frames.Single(f => f.MsgId == C2s_GameData.Id).ReadRequest<C2s_GameData>().roleId);
        _w.Until(() => Shown<UIMain>() && MapManager.MainHero != null, "the hub on the map");
        Assert.Equal(("阿奴", "20004"), (Mgrs.ModelMgr.GetModel<RoleModel>()!.NickName, RoleModel.RoleId));
        // 1204 passes the filter on purpose: a create request would then break the match, since an
        // existing role needs only 1201 and 1205.
        Assert.Equal(new[] { 1201, 1205 }, Peer.Frames.Select(f => f.MsgId).Where(id => id is 1201 or 1204 or 1205));
        Assert.Equal(10004, _w.Services.Game.LoggedInUserId);
        Assert.Empty(_w.Services.Game.Server.Problems);
        Assert.Empty(_w.Services.Http.Problems);
        // Searches every log line for both passwords used here, the registered one and the one
        // logged in with.
        Assert.DoesNotContain(_w.T.Log.Lines, l => l.Text.Contains("road-pass", StringComparison.Ordinal) || l.Text.Contains("return123", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fresh_account_logs_in_creates_a_role_and_enters_at_the_born_point()
    {
        Enter("newhero1", "start123");
        Assert.True(Shown<UICreate>());
        Assert.False(Mgrs.UiMgr.GetUI<UICreate>()!.CanGoBack);
        Assert.False(Shown<UILogin>());
        Assert.Equal(10001, GameModel.UserId);
        Assert.Equal(("newhero1", "start123", 2), (SaveHelper.UserName, _w.T.Secrets.Get("pwd"), SaveHelper.GetInt("loginType", -1)));
        // The password belongs in the secret store alone; a pwd key here would mean that it was
        // written to the plain settings as well.
        Assert.False(_w.T.Settings.Has("pwd"));

        (string, int, string, float)? atChannel = null;
        // Copies the models during the sdk call itself, because a check made after the wait could
        // not tell whether they were filled before the channel was told.
        CallTrace.Observer += (kind, _, _) =>
        {
            // Keeps the first sdk call after subscribing and ignores later ones, which would
            // overwrite the captured state.
            if (kind != "sdk" || atChannel != null) return;
            var role = Mgrs.ModelMgr.GetModel<RoleModel>()!;
            atChannel = (role.NickName, role.BornType, RoleModel.RoleId, Mgrs.ModelMgr.GetModel<HeroModel>()!.Hp);
        };
        // Bypasses the widgets and passes born type 2, sex 1 and the name directly.
        Mgrs.UiMgr.GetUI<UICreate>()!.Create(2, 1, "新侠客");
        Until("op MapManager.SwitchMap(1, False, (0, 0))");

        // The enter request needs the id from the create reply, and the models are filled by the
        // 1205 reply, so the sdk report and the map switch must both come after it.
        Before("send C2s_CreateRole", "reply 1204", "send C2s_GameData", "reply 1205", "bus 1205 S2c_GameData",
            "sdk SetRoleData(Create)", "op MapManager.SwitchMap(1, False, (0, 0))");
        // The server starts the role at the maximum the client counts too.
        Assert.Equal(("新侠客", 2, "30001", 126f), atChannel);
        Assert.Equal(126f, HeroModel.MainHero!.GetAttr(EAttrType.hp).Val);
        // Frames with id 10 are left out, so the list pins the order of the remaining requests
        // only.
        Assert.Equal(new[] { 1201, 1204, 1205 }, Peer.Frames.Where(f => f.MsgId != 10).Select(f => f.MsgId));
        Assert.Equal(1, MapManager.Template!.ID);
        // Still raised here: the map switch has been asked for, and the flag is lowered later by
        // the map load.
        Assert.True(GameGlobal.isCreate);
        Assert.Same(GameModel.Template, RoleModel.GameTemp);
        Assert.Empty(_w.Services.Game.Server.Problems);
        Assert.DoesNotContain(_w.T.Log.Lines, l => l.Text.Contains("start123", StringComparison.Ordinal) || l.Text.Contains("local-token", StringComparison.Ordinal));
    }

    [Fact]
    public void The_account_with_a_role_chooses_it_and_enters_at_its_saved_position_and_a_second_entry_replaces_the_models()
    {
        Enter("oldhero1", "return123");
        Assert.Equal(new[] { ("20001", "李逍遥", 2, "head_1") }, Select.Roles!.roles.Select(r => (r.roleId, r.nickName, r.powerState, r.headIcon)));
        // Raised beforehand, so that finding it lowered after the map switch shows that entry with
        // an existing role clears it.
        GameGlobal.isCreate = true;

        EnterRole("20001");
        Until("op MapManager.SwitchMap(1, True, (0, 0))");
        Before("send C2s_GameData", "bus 1205 S2c_GameData", "sdk SetRoleData(Login)", "op MapManager.SwitchMap(1, True, (0, 0))");
        Assert.False(GameGlobal.isCreate);
        var role = Mgrs.ModelMgr.GetModel<RoleModel>()!;
        Assert.Equal(("李逍遥", 2500, "10002"), (role.NickName, role.Gold, RoleModel.PlayerId));
        var hero = HeroModel.MainHero;

        // Disturbs the gold, so that reading 2500 after the second entry shows it was filled again
        // from the login data.
        role.ChangeGold(1, 0);
        // Without this the wait below would end at once on the identical step left by the first
        // entry.
        _trace.Clear();
        Select.Enter("20001");
        Until("op MapManager.SwitchMap(1, True, (0, 0))");
        // The RoleModel held since the first entry reads 2500 again, so it is refilled in place,
        // while the main hero becomes a new object. A reference to the hero kept across an entry
        // is therefore stale.
        Assert.Equal(2500, role.Gold);
        Assert.NotSame(hero, HeroModel.MainHero);
    }

    [Theory]
    [InlineData(1202, "断线超时，请重新登录")]
    [InlineData(1203, "您的账号已在其他地方登录")]
    public void The_servers_end_of_session_returns_to_the_login_without_the_reconnect_box(int id, string toast)
    {
        Enter("oldhero1", "return123");
        // Kept in a local so that the push, the close and the final check all concern the same
        // connection.
        var peer = Peer;
        peer.Push(id);
        Until("sdk Logout()");
        // The server closes its side only after the client has logged out, so this close must not
        // be taken for a lost connection.
        peer.CloseFin();
        // Gives a reconnect box ten frames in which to appear before its absence is checked.
        _w.T.Frames(10);
        Assert.True(peer.WaitClosed());
        Assert.Null(Mgrs.NetMgr.GetClient(GameNetManager.DefaulClientName));
        Assert.True(Shown<UILogin>());
        Assert.Null(_w.Dialogs.LastBox);
        Before($"reply {id}", "sdk Logout()", "toast white " + toast);
    }

    [Fact]
    public void Pushes_in_game_announce_change_the_day_and_refuse_without_changing_anything()
    {
        Enter("oldhero1", "return123");
        EnterRole("20001");
        Until("op MapManager.SwitchMap(1, True, (0, 0))");
        // The map in place and its first exchange over: nothing else runs beside the pushes.
        Until("bus 3001 S2c_School_FirstStudent");
        var peer = Peer;

        peer.Push(new S2c_Lamp { count = 2, content = "今晚子时开放论剑" });
        Until("reply 1206");
        // One push feeds both the lamp and chat channel 2, so each is checked for exactly one
        // entry.
        Assert.Equal(("今晚子时开放论剑", 2), Mgrs.UiMgr.GetUI<UILamp>()!.Shown.Single());
        Assert.Equal("system", Mgrs.ModelMgr.GetModel<ChatModel>()!.GetChannel(2)!.chats.Single().senderRoleId);

        peer.Push(1207);
        Until("bus 1207 packet");

        // The refused reply still carries a body with Gold 1; status 4 has to keep it out of the
        // models, so the gold stays at 2500.
        peer.Push(new S2c_GameData { Gold = 1, CityId = 1 }, status: 4);
        Until("reply 1205 status 4");
        Assert.Equal(2500, Mgrs.ModelMgr.GetModel<RoleModel>()!.Gold);
        Assert.Equal(1, MapManager.Template!.ID);
        Assert.Contains(("进入服务器失败", Color.red), _w.Dialogs.Toasts);

        peer.Push(1408);
        _w.Until(() => _w.T.Log.Contains(LogLevel.Error, "action not found,msgid=1408"), "the unknown id logged");
        // The unknown id is traced as a reply and nothing follows it, so no bus step may appear.
        Assert.Equal(new[] { "reply 1408" }, _trace.Since(_trace.IndexOf("reply 1408")));

        GameNetManager.SendNetMsg(new C2s_BattleSchoolWarStart { roleId = "20002" }, false);
        // The outcome is read on the server's side, because a request without an answer leaves no
        // reply to wait for in the client.
        _w.Until(() => _w.Services.Game.Unanswered.Contains(C2s_BattleSchoolWarStart.Id), "the unanswered request");
        Assert.True(_w.T.Log.Contains(LogLevel.Info, "local game: request 1623 unanswered"));
    }

    [Fact]
    public void The_sample_game_refuses_another_accounts_role_and_a_taken_name()
    {
        Enter("newhero1", "start123");
        // 20001 belongs to oldhero1, so the local game answers this account with status 4.
        GameGlobal.GameNet.EnterMainScene("20001");
        Until("reply 1205 status 4");
        // 李逍遥 is the name of that same existing role, which makes the create request fail with
        // status 6.
        Mgrs.UiMgr.GetUI<UICreate>()!.Create(1, 0, "李逍遥");
        Until("reply 1204 status 6");
        Assert.Equal(new[] { "进入服务器失败", "角色名已经存在" }, _w.Dialogs.Toasts.Select(t => t.Text));
        // Neither refusal may leave anything behind: no map is loaded and the account still has no
        // role.
        Assert.Null(MapManager.Template);
        Assert.Empty(_w.Services.Game.World.Accounts.Single(a => a.UserId == 10001).Roles);
    }
}
