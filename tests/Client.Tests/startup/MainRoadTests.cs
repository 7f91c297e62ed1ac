using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Map;

namespace Tests.Startup;

/// <summary>A fresh account played from the start-up to a won battle and the quit, as a player plays it.</summary>
[Collection(Collections.World)]
public sealed class MainRoadTests : IDisposable
{
    private const int Chest = 610, TownMonster = 710;
    private readonly MapRoad _r = new();

    public void Dispose() => _r.Dispose();

    private LoopConnection Peer => _r.Game.Server.Connections[^1];
    private IEnumerable<int> Asked => Peer.Frames.Select(f => f.MsgId).Where(id => id != 10);
    private static RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;

    private void WalkTo(Vector2 at)
    {
        _r.TapWorld(at);
        _r.UntilStill();
        _r.T.Frame();
    }

    [Fact]
    public void A_new_player_creates_a_role_opens_the_town_chest_beats_the_town_monster_and_keeps_the_fog_on_quit()
    {
        _r.Login("newhero1", "start123");
        Assert.True(MapRoad.Shown<UICreate>());
        Assert.Equal(new[] { 1201 }, Asked);
        Assert.Empty(_r.Game.World.Accounts.Single(a => a.UserId == 10001).Roles);

        Mgrs.UiMgr.GetUI<UICreate>()!.Create(2, 1, "新侠客");
        // A new role arrives on the opening screen; its button, shown once the text is typed out, leads to the hub.
        _r.UntilMapRuns(() => MapRoad.Shown<UIStart>());
        var opening = Mgrs.UiMgr.GetUI<UIStart>()!;
        var ui = new UiDriver(_r.T);
        var enter = ui.Find(opening, UIStart.IdEnter);
        Assert.False(enter.ActiveSelf);
        // one character each 0.2 seconds
        _r.T.World.RunFor(UIStart.OpeningText.Length * 0.2f - 1);
        Assert.False(enter.ActiveSelf);
        _r.T.World.RunFor(2);
        Assert.True(enter.ActiveSelf);
        Assert.Equal(UIStart.OpeningText, ui.Find(opening, UIStart.IdText).GetComponent<UiText>()!.Text);
        ui.Click(opening, UIStart.IdEnter);
        Assert.True(MapRoad.Shown<UIMain>());
        Assert.False(MapRoad.Shown<UIStart>());
        Assert.Equal(new[] { 1201, 1204, 1205 }, Asked.Take(3));
        var roleId = RoleModel.RoleId;
        Assert.Equal("新侠客", Role.NickName);

        // The town, the hero at the birth point, the fog whole away from it and no file yet.
        var town = MapManager.Template!;
        Assert.Equal(1, town.ID);
        Assert.Equal(new Vector2(town.BornPos.x, town.BornPos.y), _r.HeroPos);
        var fog = SceneObject.FindObjectOfType<FogOfWarMesh>()!;
        Assert.Equal(FogOfWarMesh.FullFog, fog.Grid![0, 0]);
        Assert.Equal(FogOfWarMesh.FullFog, fog.Grid![fog.TexSize - 1, fog.TexSize - 1]);
        var fogFile = Path.Combine(_r.Map.FOG_PATH, roleId + "_fog_1.fog");
        Assert.False(File.Exists(fogFile));

        // Taps walk the hero to the chest; the hub's button offers it and the dialogue's open runs.
        var chest = _r.Map.Boxes.Single(b => b.UID == Chest);
        WalkTo(new Vector2(10, 8));
        Assert.Same(chest, _r.Hub.TriggerItem);
        var bag = Mgrs.ModelMgr.GetModel<BagModel>()!;
        var potions = bag.GetItemNum(1);
        Hero.OpenBox(chest.UID);
        _r.W.Until(() => !chest.IsLife, "the chest opened");
        _r.T.Frame();
        var open = Peer.Frames.Single(f => f.MsgId == C2s_MapOpenBox.Id).ReadRequest<C2s_MapOpenBox>();
        Assert.Equal((1, Chest), (open.mapid, open.boxid));
        Assert.Equal(potions + 2, bag.GetItemNum(1));
        Assert.Null(_r.Hub.TriggerItem);

        // A walk into the monster starts the battle; the fight screen plays it out by the automatic release.
        var monster = _r.Map.GetMonsters().Single(m => m.UID == TownMonster);
        var gold = Role.Gold;
        _r.TapWorld(new Vector2(monster.Owner.Position.X, monster.Owner.Position.Y));
        var combat = ui.Screen<UICombat>();
        _r.W.Until(() => combat.Owner.ActiveInHierarchy && combat.IsChoosing, "the hero's turn");
        var start = Assert.IsType<S2c_BattleMonsterStart>(BattleManagerBase.Current!.BattleMsg);
        Assert.Equal((1, TownMonster, LocalGame.MonsterSeed), (start.mapId, start.monsterid, start.randSeed));
        ui.Click(combat, UICombat.IdAuto);

        var victory = ui.Screen<UIVictory>();
        _r.T.PumpUntil(() => victory.Owner.ActiveSelf || ui.Screen<UIFailure>().Owner.ActiveSelf, maxFrames: 40000, maxMillis: 60000, what: "a result screen");
        Assert.True(victory.Owner.ActiveSelf);
        var end = Peer.Frames.Single(f => f.MsgId == C2s_BattleMonsterEnd.Id).ReadRequest<C2s_BattleMonsterEnd>();
        Assert.True(end.success);
        Assert.Equal((start.battleToken, 1, TownMonster), (end.battleToken, end.mapId, end.monsterid));
        var server = _r.Game.World.Roles[roleId];
        Assert.True(Role.Gold > gold);
        Assert.Equal(server.Gold, Role.Gold);
        Assert.StartsWith("获得奖励：", victory.AwardText, StringComparison.Ordinal);

        ui.Click(victory, BattleResultScreen.IdClose);
        Assert.True(MapRoad.Shown<UIMain>());
        Assert.False(combat.Owner.ActiveSelf);

        // Quitting writes the town's fog, revealed around where the hero walked.
        _r.T.World.Quit();
        Assert.True(File.Exists(fogFile));
        var bytes = File.ReadAllBytes(fogFile);
        Assert.Equal(fog.TexSize * fog.TexSize, bytes.Length);
        Assert.Contains(bytes, b => b < FogOfWarMesh.FullFog);
        Assert.Empty(_r.Game.Server.Problems);
    }
}
