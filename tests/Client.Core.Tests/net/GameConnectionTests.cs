/*
 * Runs GameNetManager against a real loopback server and follows what the player sees and what the
 * server receives. Rig builds the world in the order it needs: configuration, models, chosen
 * server and user, then the managers and the dialog probe. The client moves on when frames are
 * pumped, so a test acts, pumps until a condition holds, and then asserts. Enter brings a test to
 * the state after a successful 1201, from which the closes, reconnects and logouts start.
 */
using System.Net;
using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Net;

/// <summary>The game connection against the loopback server: enter game, the boxes, reconnects and logouts.</summary>
[Collection(Collections.World)]
public sealed class GameConnectionTests
{
    private const string Client = GameNetManager.DefaulClientName;

    private sealed class Rig : IDisposable
    {
        public readonly NetRig Net = new();
        public readonly GameModel Model;
        public readonly GameNetManager Game;
        public readonly PlayersManager Players;
        public readonly DialogProbe Ui;

        public Rig(string sid = "2")
        {
            // The text has to be in place before ConfigMgr.Load reads it; the sid in it ends up in
            // 1201.
            Net.Resources.PutText("config", "[config]\nsid=" + sid + "\nserver=http://127.0.0.1/\n");
            Mgrs.ConfigMgr.Load();
            Mgrs.ModelMgr.Init();
            Model = Mgrs.ModelMgr.GetModel<GameModel>()!;
            Model.Token = "tok-连接";
            Model.CurrServer = new dto_region { Id = 7, RegionName = "一区", IpV4 = "127.0.0.1", Port = Net.Server.Port };
            GameModel.UserId = 4242;
            // A function, so the server compares with the user id current at the time of asking.
            Net.Server.ExpectedUserId = () => GameModel.UserId;
            Players = SceneObject.Create("PlayersManager").AddComponent<PlayersManager>();
            // Registered with the message centre so that its ClearCount shows whether a lost
            // connection cleared the players.
            MsgCenter.Instance.AddManager(Players);
            Game = MsgCenter.Instance.GetManager<GameNetManager>()!;
            Ui = new DialogProbe(Net);
        }

        /// <summary>
        /// Looked up afresh on each use; null before connecting and after the client has been
        /// closed.
        /// </summary>
        public NetClient? Conn => Mgrs.NetMgr.GetClient(Client);

        /// <summary>
        /// Connects, enters the game (the server answers 1201, so the veil is down again) and returns the server's
        /// side with the 1201 taken.
        /// </summary>
        public LoopConnection Enter()
        {
            // Taken before connecting, so the wait below picks the connection this call opens and
            // not an earlier one.
            var index = Net.Server.Accepted;
            // Reply expects a body, so the 16 header bytes are cut off. It is set up first, so the
            // answer is ready when the request arrives.
            Net.Server.Reply(1201, 0, new S2c_EnterGame().Pack()[16..]);
            Game.ConnectServer(Model);
            var peer = Net.Server.WaitConnection(index);
            // Both conditions are needed: the server may have the request before the client has
            // handled the answer and dropped the veil.
            Net.PumpUntil(() => peer.Frames.Any(f => f.MsgId == 1201) && !Ui.WaitShown, what: "1201 answered");
            // Removes 1201 from the queue NextFrame reads, so a test's next frame is its own; the
            // Frames list still holds it.
            peer.NextFrame(1201);
            return peer;
        }

        public void Pump(Func<bool> until, string what) => Net.PumpUntil(until, what: what);

        public void Dispose() => Net.Dispose();
    }

    [Fact]
    public void Entering_sends_1201_with_the_server_token_sid_and_user_id_under_the_veil()
    {
        using var rig = new Rig();
        // Returns true only if two roles arrive, so a badly read reply would leave the "return
        // false" error that is checked below.
        var roles = new RecordingAction(1201, p => { var r = new S2c_EnterGame(); r.Unpack(p); return r.roles.Count == 2; });
        rig.Net.Server.Reply(1201, 0, new S2c_EnterGame { roles = { new dto_role { roleId = "r1" }, new dto_role { roleId = "r2" } } }.Pack()[16..]);

        rig.Game.ConnectServer(rig.Model);
        Assert.True(rig.Ui.WaitShown);
        // The client exists only after ConnectServer. No frame has been pumped yet, so the handler
        // is replaced before the reply can be dispatched.
        rig.Conn!.Nethandle!.SetAction(1201, roles);
        var peer = rig.Net.Server.WaitConnection();
        rig.Pump(() => roles.Taken.Count == 1, "1201 handled");
        var enter = peer.NextFrame(1201);

        // The body is the region id 7, the token and the configured sid 2, in that order.
        var body = new WireCodec().I32(7).Str("tok-连接").I32(2).ToArray();
        Assert.Equal(body, enter.Body);
        Assert.Equal(4242, enter.UserId);
        Assert.Empty(rig.Net.Server.Problems);
        Assert.False(rig.Ui.WaitShown);
        Assert.False(rig.Net.Log.Contains(LogLevel.Error, "net action return false"));
        rig.Net.Frame();
        Assert.True(rig.Game.Owner.Persistent);
    }

    [Fact]
    public void A_server_under_maintenance_opens_no_connection()
    {
        using var rig = new Rig();
        rig.Model.CurrServer!.RegionStatus = 2;

        rig.Game.ConnectServer(rig.Model);

        BoxAssert.Shows(rig.Ui.LastBox, "提示", "服务器正在维护", "确定");
        Assert.False(rig.Ui.WaitShown);
        Assert.Null(rig.Conn);
        // Gives a wrongly started connection some frames to show up at the server.
        rig.Net.Frames(3);
        Assert.Empty(rig.Net.Server.Connections);
    }

    [Fact]
    public void A_host_name_is_used_whatever_the_address_holds()
    {
        using var rig = new Rig();
        var resolver = new ScriptedResolver().Answer("game.test", IPAddress.Loopback);
        NetSettings.Resolver = resolver;
        rig.Model.CurrServer!.Host = "game.test";
        // Cannot be parsed as an address, so entering succeeds only if the host name was used.
        rig.Model.CurrServer.IpV4 = "not an address";

        rig.Enter();

        Assert.Equal(new[] { "game.test" }, resolver.Asked);
        Assert.True(rig.Conn!.IsHost);
    }

    [Theory]
    [InlineData("2", 2)]
    [InlineData("x", 0)]
    public void The_sid_of_the_configuration_goes_into_1201(string sid, int sent)
    {
        using var rig = new Rig(sid);
        var frame = rig.Enter().Frames.Single(f => f.MsgId == 1201);
        // The sid is the last four bytes of the body. A value that is not a number is sent as 0
        // and logged.
        Assert.Equal(sent, BitConverter.ToInt32(frame.Body, frame.Body.Length - 4));
        if (sid == "x") Assert.True(rig.Net.Log.Contains(LogLevel.Error, "config sid is not a number: x"));
    }

    [Fact]
    public void A_failed_first_connect_shows_the_retry_box()
    {
        using var rig = new Rig();
        // Nobody listens on this port, so the connect attempt fails.
        rig.Model.CurrServer!.Port = LoopGameServer.UnusedPort();

        rig.Game.ConnectServer(rig.Model);
        rig.Pump(() => rig.Ui.LastBox != null, "box");

        BoxAssert.Shows(rig.Ui.LastBox, "提示", "连接服务器失败，请重试", "确定");
        Assert.False(rig.Ui.WaitShown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_server_close_offers_a_reconnect_that_reenters_a_synchronised_map_only(int needSync)
    {
        using var rig = new Rig();
        var first = rig.Enter();
        MapManager.Template = new MapTemplate { ID = 1003, NeedSyncMove = needSync };
        var hero = SceneObject.Create("hero");
        // Both values are exact in binary floating point, so the bytes sent can be compared
        // without rounding.
        hero.LocalPosition = new Vector3(12.5f, -3.25f, 0);
        MapManager.MainHero = hero.AddComponent<Hero>();

        // Closed from the server's side; the client asks before reconnecting and has already
        // cleared the players once.
        first.CloseFin();
        rig.Pump(() => rig.Ui.LastBox != null, "reconnect box");

        BoxAssert.Shows(rig.Ui.LastBox, "提示", "您与服务器断开连接，是否重连？", "是", "否");
        Assert.Equal(1, rig.Players.ClearCount);
        Assert.True(rig.Net.Log.Contains(LogLevel.Info, "服务器断开连接"));

        rig.Ui.Press("是");
        Assert.True(rig.Ui.WaitShown);
        var second = rig.Net.Server.WaitConnection(1);
        rig.Pump(() => !rig.Ui.WaitShown, "veil hidden by 23");
        rig.Net.Frames(2);
        GameNetManager.SendNetMsg(new C2s_EnterMap { mapId = -1 }, false); // a marker after whatever 23 sent

        var frames = new List<PeerFrame>();
        // Collects frames up to the marker, recognised by its first four body bytes, the map id
        // -1. Whatever was sent on reconnecting comes before it, so an empty list proves that
        // nothing was sent.
        PeerFrame f;
        while ((f = second.NextFrame()).Body.Take(4).SequenceEqual(BitConverter.GetBytes(-1)) == false) frames.Add(f);
        if (needSync == 1)
        {
            // A single frame also shows that reconnecting does not send 1201 again.
            var enter = Assert.Single(frames);
            Assert.Equal(2701, enter.MsgId);
            // Map id, x and y of the hero; z is not sent.
            Assert.Equal(new WireCodec().I32(1003).F32(12.5f).F32(-3.25f).ToArray(), enter.Body);
        }
        else
        {
            Assert.Empty(frames);
        }
        Assert.False(rig.Ui.WaitShown);
        Assert.Null(rig.Ui.LastBox);
        Assert.Empty(rig.Net.Server.Problems);
    }

    [Fact]
    public void Failed_reconnects_ask_again_and_no_quits()
    {
        using var rig = new Rig();
        rig.Enter();
        // Closes the open connection and leaves nothing to accept the retries.
        rig.Net.Server.Stop();
        rig.Pump(() => rig.Ui.LastBox != null, "close box");

        // Twice, to show that a failed retry leads to the same question again.
        for (var i = 0; i < 2; i++)
        {
            rig.Ui.Press("是");
            // The old box must be gone at once, otherwise the pump below would be satisfied by it.
            Assert.Null(rig.Ui.LastBox);
            rig.Pump(() => rig.Ui.LastBox != null, "retry box");
            BoxAssert.Shows(rig.Ui.LastBox, "提示", "连接服务器失败，是否重试？", "是", "否");
        }
        Assert.False(rig.Net.App.QuitRequested);
        rig.Ui.Press("否");
        Assert.True(rig.Net.App.QuitRequested);
    }

    [Fact]
    public void A_logout_push_followed_by_the_server_close_shows_no_box()
    {
        using var rig = new Rig();
        var peer = rig.Enter();
        // Stands in for the game's logout by closing the clients from inside the handler, while
        // the packet is being dispatched.
        rig.Conn!.Nethandle!.SetAction(1203, new RecordingAction(1203, _ => { Mgrs.NetMgr.CloseAllClient(); return true; }));

        peer.Push(1203);
        peer.CloseFin();
        // Waits until the queue is empty and the client is gone, so both the push and the close
        // have been dealt with.
        rig.Pump(() => Mgrs.NetMgr.QueuedCount == 0 && rig.Conn == null, "logout handled");
        // Extra frames, so a box that came late would still be caught.
        rig.Net.Frames(5);

        Assert.Null(rig.Ui.LastBox);
        // Unlike a close by the server alone, a logout does not clear the players through this
        // path.
        Assert.Equal(0, rig.Players.ClearCount);
    }

    [Fact]
    public void A_request_waiting_when_the_server_stops_keeps_its_veil_beside_the_box()
    {
        using var rig = new Rig();
        var peer = rig.Enter();

        GameNetManager.SendNetMsg(new C2s_GameData { roleId = "r1" }, true);
        peer.NextFrame(1205);
        rig.Net.Server.Stop();
        rig.Pump(() => rig.Ui.LastBox != null, "box");

        // The answer to 1205 never came, and losing the connection does not lower the veil by
        // itself.
        Assert.True(rig.Ui.WaitShown);
        // The probe refuses to press a button that something covers, so this shows the veil lies
        // over the box.
        var refused = Assert.Throws<InvalidOperationException>(() => rig.Ui.Press("是"));
        Assert.Contains("covered by UIRoot/UIWait/veil", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Sending_without_a_connection_logs_the_missing_client()
    {
        using var rig = new Rig();
        // ConnectServer was not called, so there is no client by the default name; the send is
        // logged and does not throw.
        GameNetManager.SendNetMsg(new C2s_EnterGame(), false);
        Assert.True(rig.Net.Log.Contains(LogLevel.Error, "not found net client name =DefaultClient"));
    }
}
