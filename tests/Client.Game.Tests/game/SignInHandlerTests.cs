/*
 * Drives the replies that take a player from sign-in to the first map, and those that end a
 * session, refuse a request or bring an announcement. Feed sends one reply to the client and
 * returns the steps it caused, which the tests compare with expected lines. Roles and LoginData
 * build the usual packets. What a reply leaves behind is then read from the models, the static
 * role and hero members, and the screens. Each test has its own ReplyRig, disposed at the end.
 */
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Game;

/// <summary>The sign-in and role-entry replies, each fed through the socket to the real dispatch.</summary>
[Collection(Collections.World)]
public sealed class SignInHandlerTests : IDisposable
{
    private readonly ReplyRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Every role's powerState equals its number, and lastRoleId names the first role when there is
    /// one.
    /// </summary>
    private static S2c_EnterGame Roles(int n)
    {
        var r = new S2c_EnterGame { lastRoleId = n > 0 ? "r1" : "" };
        for (var i = 1; i <= n; i++) r.roles.Add(new dto_role { roleId = "r" + i, nickName = "侠" + i, powerState = i });
        return r;
    }

    /// <summary>
    /// The arguments are the values the tests vary between two logins. Server time is an hour ahead
    /// of noon, and energy was last counted ten minutes before it.
    /// </summary>
    internal static S2c_GameData LoginData(string roleId = "r1", int gold = 300, float hp = 80, int lv = 2) => new()
    {
        ServerTime = new DateTime(2026, 1, 1, 13, 0, 0),
        RoleId = roleId,
        PlayerId = "10002",
        NickName = "老侠客",
        BornType = 2,
        Sex = 1,
        Gold = gold,
        Stone = 12,
        Lv = lv,
        Energy = 50,
        CalEnergyTime = new DateTime(2026, 1, 1, 12, 50, 0),
        CityId = 2,
        Hp = hp,
        Attrs = { new S_I1F1 { i1 = 0, f1 = 20 } },
    };

    /// <summary>
    /// An empty role list goes straight to creation, while one role is enough to open the choice. A
    /// created role causes a request for its data without any screen step. The lamp's text goes to
    /// the lamp and to the chat.
    /// </summary>
    public static TheoryData<string, StreamMsg, string[]> Replies => new()
    {
        { "roles", Roles(1), new[] { "reply 1201", "close UINotice", "close UILogin", "open UISelect S2c_EnterGame" } },
        { "no role", Roles(0), new[] { "reply 1201", "close UINotice", "close UILogin", "open UICreate 0" } },
        { "created", new S2c_CreateRole { roleId = "r9" }, new[] { "reply 1204", "send C2s_GameData" } },
        {
            "lamp", new S2c_Lamp { count = 3, content = "武林大会开始了" },
            new[] { "reply 1206", "op UILamp.ShowLamp(武林大会开始了, 3)", "op ChatModel.AddCache(2, system, 武林大会开始了)" }
        },
    };

    /// <summary>
    /// The whole trace has to match, and neither the client nor the rig's server may report
    /// trouble.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_runs_its_steps_in_order(string what, StreamMsg reply, string[] expected)
    {
        Assert.Equal(expected, _rig.Feed(reply));
        Assert.Empty(_rig.Errors);
        Assert.Empty(_rig.Server.Problems);
        _ = what;
    }

    [Fact]
    public void Role_list_opens_choice_with_the_record_or_creation_without_the_way_back()
    {
        _rig.Feed(Roles(2));
        var select = _rig.Ui.Screen<UISelect>();
        Assert.True(select.Owner.ActiveInHierarchy);
        Assert.Equal(new[] { "r1", "r2" }, select.Roles!.roles.Select(r => r.roleId));
        // The second feed comes with the choice already open, and creation still offers no way
        // back to it.
        _rig.Feed(Roles(0));
        var create = _rig.Ui.Screen<UICreate>();
        Assert.True(create.Owner.ActiveInHierarchy);
        Assert.False(create.CanGoBack);
    }

    [Fact]
    public void Creation_enters_the_new_role_at_once_and_its_login_data_is_a_creation()
    {
        // The reply alone sets the flag and the role id and sends request 1205; the login data
        // arrives only with the next feed.
        _rig.Feed(new S2c_CreateRole { roleId = "r9" });
        Assert.True(GameGlobal.isCreate);
        Assert.Equal("r9", RoleModel.RoleId);
        Assert.Equal("r9", ((C2s_GameData)_rig.Peer.NextRequest(1205)).roleId);

        var trace = _rig.Feed(LoginData("r9"));
        // Window and message steps are left out so that the order of the rest stands clear. Create
        // is reported to the sdk and SwitchMap gets False; an ordinary login gives Login and True.
        Assert.Equal(new[] { "reply 1205", "bus 1205 S2c_GameData", "op UIChat.Clear()", "op HeroAttr.CalBaseAttr()", "sdk SetRoleData(Create)", "op MapManager.SwitchMap(2, False, (0, 0))", "op MapManager.Clear()" },
            trace.Where(s => !s.StartsWith("open ", StringComparison.Ordinal) && !s.StartsWith("post ", StringComparison.Ordinal)).Take(7));
        Assert.Equal(2, MapManager.Template!.ID);
    }

    [Fact]
    public void Login_data_fills_the_models_before_the_channel_and_the_map_hear_of_it()
    {
        RoleModel? seenByChannel = null;
        // Runs inside the dispatch, at the moment the sdk step is traced, and keeps the RoleModel
        // registered at that moment.
        CallTrace.Observer += (kind, _, _) =>
        {
            if (kind == "sdk") seenByChannel = _rig.Model<RoleModel>();
        };
        var trace = _rig.Feed(LoginData());
        Assert.Equal(new[] { "reply 1205", "bus 1205 S2c_GameData", "op UIChat.Clear()", "open UIMask -" }, trace.Take(4));
        // Skips ahead to the first sdk step, so steps between the mask and the channel call are
        // not tied down here.
        Assert.Equal(new[] { "sdk SetRoleData(Login)", "op MapManager.SwitchMap(2, True, (0, 0))", "op MapManager.Clear()" }, trace.SkipWhile(s => !s.StartsWith("sdk ", StringComparison.Ordinal)).Take(3));
        Assert.Equal(300, seenByChannel!.Gold);
        var role = _rig.Model<RoleModel>();
        Assert.Equal(("r1", "10002", "老侠客", 2, 1), (RoleModel.RoleId, RoleModel.PlayerId, role.NickName, role.BornType, role.Sex));
        Assert.Same(Mgrs.TableMgr.Get<GameTemplate>(1), RoleModel.GameTemp);
        // Seconds per point of regained energy.
        Assert.Equal(120, role.perSeconds);
        Assert.Equal("侠女", role.RoleTemp!.Name);
        Assert.Equal("后天二重", role.GetPowerState()!.Name);
        // The server's 13:00 is the time in force, whatever the device shows.
        Assert.Equal(new DateTime(2026, 1, 1, 13, 0, 0), DayWatcher.Now);
    }

    [Fact]
    public void A_second_login_data_replaces_the_models_and_drops_the_cached_hero()
    {
        _rig.Feed(LoginData());
        var first = HeroModel.MainHero!;
        // A second read returns the cached hero; only the next login data makes a new one.
        Assert.Same(first, HeroModel.MainHero);
        Assert.Equal(152, first.GetAttr(EAttrType.hp).Val);
        Assert.False(first.IsMaxHp());

        // Hp 500 is far above the 86 computed for state 1, so the hero counts as full; before, 80
        // of 152 did not.
        _rig.Feed(LoginData("r2", gold: 7, hp: 500, lv: 1));
        Assert.Equal(7, _rig.Model<RoleModel>().Gold);
        Assert.Equal("r2", RoleModel.RoleId);
        var second = HeroModel.MainHero!;
        Assert.NotSame(first, second);
        Assert.Equal(86, second.GetAttr(EAttrType.hp).Val);
        Assert.True(second.IsMaxHp());
        Assert.NotSame(second, HeroModel.BattleHero);
    }

    /// <summary>
    /// Both replies are fed by number alone, without a body, and differ only in the toast's text.
    /// </summary>
    [Theory]
    [InlineData(1202, Act_Nosession.Text)]
    [InlineData(1203, Act_Relogin.Text)]
    public void The_servers_end_of_session_closes_every_client_logs_out_and_toasts(int id, string text)
    {
        var trace = _rig.Feed(id);
        Assert.Equal(new[] { $"reply {id}", "sdk Logout()", "toast white " + text }, trace);
        Assert.Null(Mgrs.NetMgr.GetClient(GameNetManager.DefaulClientName));
        // The server's side has to see the connection end; a client merely dropped from the
        // manager would not be enough.
        Assert.True(_rig.Peer.WaitClosed());
    }

    [Fact]
    public void Day_change_reaches_the_bus_as_the_raw_packet()
    {
        // Fetched before the feed, so that it is there to receive the message when 1207 arrives.
        var seen = MsgCenter.Instance.GetManager<Seen>()!;
        Assert.Equal(new[] { "reply 1207", "bus 1207 packet" }, _rig.Feed(1207));
        Assert.IsType<MsgPacket>(Assert.Single(seen.Got, m => m.MsgId == 1207));
    }

    [Fact]
    public void A_refused_reply_shows_only_the_red_toast_and_changes_nothing()
    {
        _rig.Feed(LoginData());
        // Status 3 stops the reply before its data is used: role r2 with gold 1 leaves no mark.
        var trace = _rig.Feed(LoginData("r2", gold: 1), status: 3);
        Assert.Equal(new[] { "reply 1205 status 3", "toast red " + ErrorInfo.GetErrorInfo(3) }, trace);
        Assert.Equal(300, _rig.Model<RoleModel>().Gold);
        Assert.Equal("r1", RoleModel.RoleId);
        // The one switch belongs to the first login.
        Assert.Single(MsgCenter.Instance.GetManager<MapManager>()!.Switches);
    }

    [Fact]
    public void The_sample_role_enters_with_its_own_data()
    {
        _rig.EnterRole();
        Assert.Equal(("李逍遥", 2500), (_rig.Model<RoleModel>().NickName, _rig.Model<RoleModel>().Gold));
        Assert.Equal(1, MapManager.Template!.ID);
        Assert.Empty(_rig.Server.Problems);
    }

    [Fact]
    public void A_login_data_that_does_not_decode_changes_nothing_and_the_next_packet_is_handled()
    {
        _rig.Feed(LoginData());
        // Takes 24 bytes out of the packed reply, so the data breaks off before its end. Number
        // and status are passed to Feed separately.
        var cut = LoginData("r2", gold: 1).Pack()[16..40];
        // Only the arrival is traced: no bus message and no model step follow.
        Assert.Equal(new[] { "reply 1205" }, _rig.Feed(1205, 0, cut));
        Assert.Equal(300, _rig.Model<RoleModel>().Gold);
        Assert.Equal("r1", RoleModel.RoleId);
        Assert.NotEmpty(_rig.Errors);
        // The failed decode must not block the connection or the dispatch for later packets.
        Assert.Equal("reply 1206", _rig.Feed(new S2c_Lamp { count = 1, content = "又一条" })[0]);
    }

    [Fact]
    public void A_lamp_adds_one_world_line_from_system()
    {
        _rig.Feed(new S2c_Lamp { count = 3, content = "公告" });
        // A count of 3 goes to the lamp as a number; the chat still gets a single line.
        Assert.Equal(("公告", 3), Assert.Single(_rig.Ui.Screen<UILamp>().Shown));
        var line = Assert.Single(_rig.Model<ChatModel>().GetChannel((int)EChatChannel.world)!.chats);
        Assert.Equal(("system", "公告", 0, "", 0, false), (line.senderRoleId, line.content, line.senderId, line.senderName, line.schoolId, line.isVoice));
    }

    /// <summary>
    /// Keeps the message objects themselves, which lets a test check their type where the trace
    /// holds only text.
    /// </summary>
    private sealed class Seen : ManagerBase
    {
        public List<IMsg> Got { get; } = new();
        public override void ReceiveMsg(IMsg msg) => Got.Add(msg);
    }
}
