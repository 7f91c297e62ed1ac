using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Map;

namespace Tests.Startup;

/// <summary>A fresh account played by the scripted player from the start-up to a won battle and the quit.</summary>
[Collection(Collections.World)]
public sealed class MainRoadTests : IDisposable
{
    private readonly MapRoad _r = new();
    private readonly List<RoadStep> _steps = new();
    private readonly MainRoadPlayer _player;

    public MainRoadTests()
    {
        _player = new MainRoadPlayer(_r.T.World);
        _player.Reported += _steps.Add;
    }

    public void Dispose() => _r.Dispose();

    private LoopConnection Peer => _r.Game.Server.Connections[^1];
    private IEnumerable<int> Asked => Peer.Frames.Select(f => f.MsgId).Where(id => id != 10);
    private static RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;

    /// <summary>Runs <paramref name="check"/> when the player reports the step, while the world is as the step left it.</summary>
    private void At(string step, Action<RoadStep> check) => _player.Reported += s =>
    {
        if (s.Name == step) check(s);
    };

    [Fact]
    public void A_new_player_creates_a_role_opens_the_town_chest_beats_the_town_monster_and_keeps_the_fog_on_quit()
    {
        At("logged in", _ =>
        {
            var login = _r.W.Services.Http.LoginFrames.Single(f => f.MsgId == C2s_Login.Id);
            Assert.Equal(MainRoadPlayer.Account, login.ReadRequest<C2s_Login>().uname);
        });
        At("role creation", _ =>
        {
            Assert.Equal(new[] { 1201 }, Asked);
            Assert.Empty(_r.Game.World.Accounts.Single(a => a.UserId == 10001).Roles);
        });
        At("role created", _ =>
        {
            var create = Peer.Frames.Single(f => f.MsgId == C2s_CreateRole.Id).ReadRequest<C2s_CreateRole>();
            Assert.Equal((MainRoadPlayer.BornType, MainRoadPlayer.Sex, _player.RoleName), (create.bornType, create.sex, create.nickName));
            Assert.True(NameRules.Check(_player.RoleName) == null, _player.RoleName);
        });
        string fogFile = "";
        FogOfWarMesh? fog = null;
        At("map entered", _ =>
        {
            // A new role arrives on the opening screen; its button comes once the text is typed out.
            Assert.True(MapRoad.Shown<UIStart>());
            Assert.False(new UiDriver(_r.T).Find(Mgrs.UiMgr.GetUI<UIStart>()!, UIStart.IdEnter).ActiveSelf);
            Assert.Equal(new[] { 1201, 1204, 1205 }, Asked.Take(3));
            Assert.Equal(_player.RoleName, Role.NickName);
            // The town, the hero at the birth point, the fog whole away from it and no file yet.
            var town = MapManager.Template!;
            Assert.Equal(1, town.ID);
            Assert.Equal(new System.Numerics.Vector2(town.BornPos.x, town.BornPos.y), _r.HeroPos);
            fog = SceneObject.FindObjectOfType<FogOfWarMesh>()!;
            Assert.Equal(FogOfWarMesh.FullFog, fog.Grid![0, 0]);
            Assert.Equal(FogOfWarMesh.FullFog, fog.Grid![fog.TexSize - 1, fog.TexSize - 1]);
            fogFile = Path.Combine(_r.Map.FOG_PATH, RoleModel.RoleId + "_fog_1.fog");
            Assert.False(File.Exists(fogFile));
        });
        // The opening is typed in the game's own time from the frame it shows, a while before the map has entered:
        // that step waits on the services in real time.
        var world = _r.T.World;
        var typingFrom = -1.0;
        world.AddPhase(FramePhase.EndOfFrame, () =>
        {
            if (typingFrom < 0 && Mgrs.UiMgr?.GetUI<UIStart>() is { Owner.ActiveInHierarchy: true }) typingFrom = world.Clock.Time;
        });
        At("opening read", _ =>
        {
            var opening = Mgrs.UiMgr.GetUI<UIStart>()!;
            Assert.Equal(UIStart.OpeningText, new UiDriver(_r.T).Find(opening, UIStart.IdText).GetComponent<UiText>()!.Text);
            // one character each 0.2 seconds
            Assert.InRange(world.Clock.Time - typingFrom, UIStart.OpeningText.Length * 0.2 - 1, UIStart.OpeningText.Length * 0.2 + 1);
        });
        At("hub", _ => Assert.False(MapRoad.Shown<UIStart>()));
        var potions = 0;
        At("at the chest", _ =>
        {
            Assert.Equal(MainRoadPlayer.TownChest, _r.Hub.TriggerItem!.UID);
            potions = Mgrs.ModelMgr.GetModel<BagModel>()!.GetItemNum(1);
        });
        At("chest opened", s =>
        {
            var open = Peer.Frames.Single(f => f.MsgId == C2s_MapOpenBox.Id).ReadRequest<C2s_MapOpenBox>();
            Assert.Equal((1, MainRoadPlayer.TownChest), (open.mapid, open.boxid));
            Assert.Equal(potions + 2, Mgrs.ModelMgr.GetModel<BagModel>()!.GetItemNum(1));
            Assert.Equal("chest opened through the dialogue: 金疮药 ×2, 铁锭 ×1", s.Text);
            // A box's dialogue says nothing to the server before its choice.
            Assert.DoesNotContain(2506, Asked);
        });
        At("bag shown", s => Assert.Equal("bag shown: 金疮药, 铁锭", s.Text));
        At("recharge paid", s =>
        {
            // The first recharge row, one of it; the plain channel posted the server's order to the order's address,
            // and the server credited the ingots of the goods' row.
            var buy = Peer.Frames.Single(f => f.MsgId == C2s_ShopBuy.Id).ReadRequest<C2s_ShopBuy>();
            Assert.Equal((1, 1), (buy.goods_id, buy.num));
            var post = Assert.Single(_r.W.Services.Pay.Posts);
            Assert.Equal((LoopPayOrderKind.Plain, "LOCAL-000001"), (post.Kind, post.OrderId));
            Assert.Equal((160, 160), (Role.Stone, _r.Game.World.Roles[RoleModel.RoleId].Stone));
            Assert.Equal("recharge paid: order LOCAL-000001 answered 充值成功，获得60元宝, ingots 100 → 160", s.Text);
        });
        At("pay screen closed", s => Assert.Equal("pay screen closed: the hub shows ingots 160", s.Text));
        At("quit box", s => Assert.Equal("the back key asks: 提示: 是否退出游戏?", s.Text));
        At("fog written", s => Assert.Equal("quit through the box's 确定: fog written", s.Text));
        var gold = 0L;
        S2c_BattleMonsterStart? start = null;
        At("battle started", _ =>
        {
            Assert.Null(_r.Hub.TriggerItem);
            start = Assert.IsType<S2c_BattleMonsterStart>(BattleManagerBase.Current!.BattleMsg);
            Assert.Equal((1, MainRoadPlayer.TownMonster, LocalGame.MonsterSeed), (start.mapId, start.monsterid, start.randSeed));
            gold = Role.Gold;
        });
        At("battle won", s =>
        {
            Assert.Equal("battle won in 15 turns", s.Text);
            var end = Peer.Frames.Single(f => f.MsgId == C2s_BattleMonsterEnd.Id).ReadRequest<C2s_BattleMonsterEnd>();
            Assert.True(end.success);
            // The outcome for the fixed seed, worked out by hand in the town monster's battle tests.
            Assert.Equal(42.3623772f, end.currHp);
            Assert.Equal(29, end.record.Count);
            Assert.Equal((start!.battleToken, 1, MainRoadPlayer.TownMonster), (end.battleToken, end.mapId, end.monsterid));
            Assert.True(Role.Gold > gold);
            Assert.Equal(_r.Game.World.Roles[RoleModel.RoleId].Gold, Role.Gold);
            Assert.StartsWith("获得奖励：", Mgrs.UiMgr.GetUI<UIVictory>()!.AwardText, StringComparison.Ordinal);
        });
        LoopConnection? firstPeer = null;
        At("back on the map", _ =>
        {
            Assert.False(Mgrs.UiMgr.GetUI<UICombat>()!.Owner.ActiveSelf);
            firstPeer = Peer;
        });
        At("logged in again", _ =>
        {
            // The account panel was refilled from the remembered name and password.
            Assert.Equal(2, _r.W.Services.Http.LoginFrames.Count(f => f.MsgId == 1003));
            Assert.All(_r.W.Services.Http.LoginFrames.Where(f => f.MsgId == 1003),
                f => Assert.Equal((MainRoadPlayer.Account, MainRoadPlayer.Password), (f.ReadRequest<C2s_Login>().uname, f.ReadRequest<C2s_Login>().pwd)));
        });
        At("map entered again", _ =>
        {
            // A new connection, entering the same role.
            Assert.NotSame(firstPeer, Peer);
            Assert.Equal(RoleModel.RoleId, Peer.Frames.Single(f => f.MsgId == C2s_GameData.Id).ReadRequest<C2s_GameData>().roleId);
            Assert.Equal(1, MapManager.Template!.ID);
        });

        _r.W.Boot();
        var outcome = _player.PlayFrames();

        Assert.True(outcome == RoadOutcome.Won, _player.FailedStep + ": " + _player.Failure);
        Assert.Equal(_player.StepNames, _steps.Select(s => s.Name));
        // Quitting wrote the town's fog, revealed around where the hero walked.
        Assert.True(File.Exists(fogFile));
        var bytes = File.ReadAllBytes(fogFile);
        Assert.Equal(fog!.TexSize * fog.TexSize, bytes.Length);
        Assert.Contains(bytes, b => b < FogOfWarMesh.FullFog);
        Assert.Empty(_r.Game.Server.Problems);
        // The synchronised town heard the moves and the battle; the sample game left nothing unanswered on the road.
        var heard = _r.Game.Moves.Select(m => m.MsgId).ToHashSet();
        Assert.Superset(new HashSet<int> { 2701, 2703, 2704, 2706, 2707 }, heard);
        Assert.Empty(_r.Game.Unanswered);
        Assert.DoesNotContain(_r.T.World.Log.Lines, l => l.Text.StartsWith("副本技能为空", StringComparison.Ordinal));
    }

    [Fact]
    public void A_step_that_does_not_come_within_its_bound_ends_the_play_with_its_name()
    {
        _r.Game.Server.NoReply(C2s_MapOpenBox.Id);
        _r.W.Boot();

        Assert.Equal(RoadOutcome.Failed, _player.PlayFrames());

        Assert.Equal("chest opened", _player.FailedStep);
        Assert.Matches("^not within [0-9]+ frames$", _player.Failure);
        Assert.Equal("dialogue", _steps[^1].Name);
        Assert.False(_player.Tick());
    }

    [Fact]
    public void A_name_the_server_refuses_is_drawn_again_a_few_times_before_the_step_fails()
    {
        _r.Game.Server.Reply(C2s_CreateRole.Id, 6);
        _r.W.Boot();

        Assert.Equal(RoadOutcome.Failed, _player.PlayFrames());

        Assert.Equal("role created", _player.FailedStep);
        var names = Peer.Frames.Where(f => f.MsgId == C2s_CreateRole.Id).Select(f => f.ReadRequest<C2s_CreateRole>().nickName).ToList();
        Assert.Equal(4, names.Count);
        Assert.True(names.Distinct().Count() > 1, string.Join(",", names));
    }
}
