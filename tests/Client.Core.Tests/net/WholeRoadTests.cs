/*
 * Plays one player's session end to end in a single test, over loopback HTTP and game peers. Each
 * stage feeds the next: the configuration answer gives the login address, the login answer gives
 * the user id and token, and the server list gives the region whose port is the loopback game
 * server's. The game connection then uses all of them, is closed by the peer, comes back through
 * the reconnect box and ends on a pushed logout. Handlers note message ids in a shared list, and
 * the test pumps the world until the id it waits for turns up, so the stages cannot be reordered.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Net;

/// <summary>From the configuration service to a logout, on the loopback peers only.</summary>
[Collection(Collections.World)]
public sealed class WholeRoadTests
{
    /// <summary>
    /// Sends the request, pumps the world until the callback has stored the call, then unpacks the
    /// bytes into a fresh reply. A non-zero status fails here, so callers can read the reply's
    /// fields at once.
    /// </summary>
    private static T Post<T>(TestWorld t, string url, StreamMsg request) where T : NetMsgBase, new()
    {
        HttpCall? done = null;
        Http.PostData(url, HttpFrame.ToBody(request), c => done = c);
        t.PumpUntil(() => done != null, what: "login service answer " + request.MsgId);
        var reply = new T();
        Assert.True(HttpFrame.TryUnpack(done!.Bytes, reply, out _, out var error), error);
        Assert.Equal(0, reply._status);
        return reply;
    }

    /// <summary>
    /// Hands back true after running the act, whatever the act did; a failed check has to throw
    /// from inside it.
    /// </summary>
    private static void Handle(NetClient client, int id, Action<MsgPacket> act) =>
        client.Nethandle!.SetAction(id, new RecordingAction(id, p => { act(p); return true; }));

    [Fact]
    public void Config_login_server_list_enter_game_play_close_reconnect_and_logout()
    {
        using var rig = new NetRig();
        var ui = new DialogProbe(rig);
        using var http = new LoopHttpService { ExpectedSid = "0", ExpectedVersion = "1.0.0" };
        // The text must be in place before Load, because the server address, sid and version read
        // below come from it and must match what the HTTP peer expects.
        rig.Resources.PutText("config", $"[config]\nserver={http.ConfigUrl}\nsid=0\nversion=1.0.0\n");
        Mgrs.ConfigMgr.Load();
        Mgrs.ModelMgr.Init();
        var game = MsgCenter.Instance.GetManager<GameNetManager>()!;
        var model = Mgrs.ModelMgr.GetModel<GameModel>()!;
        // A lambda, not a value: the user id is only known after the login further down, and the
        // server has to compare with the one current at that time.
        rig.Server.ExpectedUserId = () => GameModel.UserId;

        // Configuration service: a form of sid and version, JSON back.
        HttpCall? cfg = null;
        var form = Http.CreateHttp(Mgrs.ConfigMgr.GetConfig("server"));
        form.AddField("sid", Mgrs.ConfigMgr.GetConfig("sid"));
        form.AddField("version", Mgrs.ConfigMgr.GetConfig("version"));
        form.Submit(c => cfg = c);
        rig.PumpUntil(() => cfg != null, what: "configuration");
        var json = JsonDocument.Parse(cfg!.Text).RootElement;
        Assert.Equal("0", json.GetProperty("status").GetString());
        var loginUrl = json.GetProperty("url").GetString()!;

        // Login service: channel information, account login, server list.
        http.LoginReply(1001, 0, new S2c_ChannelInfo { Version = "1.0.0" }.Pack()[16..]);
        http.LoginReply(1003, 0, new S2c_Login { userId = 777, token = "令牌T" }.Pack()[16..]);
        var list = new S2c_GameInfo { lastRegionId = 5 };
        // The region carries the loopback server's own port, so choosing it as the current server
        // leads the game connection to that peer.
        list.regoins.Add(new dto_region { Id = 5, RegionName = "桃花岛", IpV4 = "127.0.0.1", Port = rig.Server.Port });
        http.LoginReply(1005, 0, list.Pack()[16..]);

        Assert.Equal("1.0.0", Post<S2c_ChannelInfo>(rig, loginUrl, new C2s_ChannelInfo()).Version);
        var login = Post<S2c_Login>(rig, loginUrl, new C2s_Login { uname = "侠客", pwd = "secret" });
        GameModel.UserId = login.userId;
        model.Token = login.token;
        model.CurrServer = Post<S2c_GameInfo>(rig, loginUrl, new C2s_GameInfo { playerId = login.userId }).regoins.Single();
        Assert.Equal(new[] { 1001, 1003, 1005 }, http.LoginFrames.Select(f => f.MsgId));
        // Pins the exact body of the second login frame: name, password, then a zero integer.
        Assert.Equal(new WireCodec().Str("侠客").Str("secret").I32(0).ToArray(), http.LoginFrames[1].Body);

        // Game connection: enter game, roles, role entry, a push.
        var roles = new S2c_EnterGame { lastRoleId = "r1" };
        roles.roles.Add(new dto_role { roleId = "r1", nickName = "甲" });
        // Both answers are set up before connecting, since 1201 is awaited below without the test
        // sending it.
        rig.Server.Reply(1201, 0, roles.Pack()[16..]);
        rig.Server.Reply(1205, 0, Array.Empty<byte>());
        game.ConnectServer(model);
        // Fetched after ConnectServer and given its handlers before the world is pumped again, so
        // the handlers are in place when the answers are waited for.
        var conn = Mgrs.NetMgr.GetClient(GameNetManager.DefaulClientName)!;
        var got = new List<int>();
        Handle(conn, 1201, p => { var r = new S2c_EnterGame(); r.Unpack(p); Assert.Equal("甲", r.roles.Single().nickName); got.Add(1201); });
        Handle(conn, 1205, _ => got.Add(1205));
        Handle(conn, 1206, p => { var l = new S2c_Lamp(); l.Unpack(p); Assert.Equal("公告", l.content); got.Add(1206); });
        // The client itself closes its connections on 1203; the checks at the end depend on this.
        Handle(conn, 1203, _ => { Mgrs.NetMgr.CloseAllClient(); got.Add(1203); });

        var peer = rig.Server.WaitConnection();
        rig.PumpUntil(() => got.Contains(1201), what: "roles");
        var enter = peer.NextFrame(1201);
        // Region id 5 from the chosen server, the login token, then a zero integer.
        Assert.Equal(new WireCodec().I32(5).Str("令牌T").I32(0).ToArray(), enter.Body);
        Assert.Equal(777, enter.UserId);

        GameNetManager.SendNetMsg(new C2s_GameData { roleId = "r1" }, true);
        rig.PumpUntil(() => got.Contains(1205), what: "login data");
        // The waiting display must be down again once 1205 has been handled.
        Assert.False(ui.WaitShown);
        peer.Push(1206, 0, new S2c_Lamp { count = 1, content = "公告" }.Pack()[16..]);
        rig.PumpUntil(() => got.Contains(1206), what: "lamp push");

        // The server closes: the box, "是", the reconnect re-enters the synchronised map.
        MapManager.Template = new MapTemplate { ID = 12, NeedSyncMove = 1 };
        var hero = SceneObject.Create("hero");
        // The re-entry frame checked below is built from this map and position: map 12 at 3, 4.
        // Both must be set before the peer closes.
        hero.LocalPosition = new Vector3(3, 4, 0);
        MapManager.MainHero = hero.AddComponent<Hero>();
        peer.CloseFin();
        rig.PumpUntil(() => ui.LastBox != null, what: "reconnect box");
        ui.Press("是");
        var again = rig.Server.WaitConnection(1);
        rig.PumpUntil(() => again.Frames.Any(f => f.MsgId == 2701), what: "map re-entry");
        // Takes the next frame without naming an id, so another message sent ahead of the map
        // re-entry fails the test.
        var entry = again.NextFrame();
        Assert.Equal(2701, entry.MsgId);
        Assert.Equal(new WireCodec().I32(12).F32(3).F32(4).ToArray(), entry.Body);

        // Logout by the server's push: the connection ends quietly.
        again.Push(1203);
        rig.PumpUntil(() => got.Contains(1203), what: "logout push");
        Assert.True(again.WaitClosed());
        // A few more frames give a reconnect box time to appear; after a logout there must be
        // none.
        rig.Frames(5);
        Assert.Null(ui.LastBox);
        Assert.Empty(rig.Server.Problems);
        Assert.Empty(http.Problems);
        // Neither the password nor the token may reach a log line, at whatever level it was
        // written.
        Assert.DoesNotContain(rig.Log.Lines, l => l.Text.Contains("secret", StringComparison.Ordinal) || l.Text.Contains("令牌T", StringComparison.Ordinal));
    }
}
