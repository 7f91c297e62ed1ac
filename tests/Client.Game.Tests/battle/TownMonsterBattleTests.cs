using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Net;

namespace Tests.Battle;

/// <summary>
/// A role fresh from the new-role template fights the town's boar (monster 710, copy 700) against the sample game
/// with its fixed seed, on automatic release, as the main road does. The outcome was worked out apart from the
/// client, from the seed and the rules: the boar, twice as quick, charges ten times and loses 114 hit points to
/// each charge; the hero answers five times; the tenth charge kills the boar before it lands.
/// </summary>
[Collection(Collections.World)]
public sealed class TownMonsterBattleTests : IDisposable
{
    private const int UserId = 10001, Town = 1, Boar = 710;

    private readonly LocalGameRig _local = new(UserId);
    private readonly UiDriver _ui;

    public TownMonsterBattleTests()
    {
        _ui = new UiDriver(_local.World);
        BattleRig.LoadBundles(_local.World);
        _local.Net.CreateRole(2, 1, "新侠客");
        _local.World.PumpUntil(() => Mgrs.ModelMgr.GetModel<RoleModel>()!.NickName == "新侠客", what: "the new role's login data");
    }

    public void Dispose() => _local.Dispose();

    private static readonly (int Camp, int Type, int Skill)[] Record =
    [
        (1, 0, 600), (1, 1, 0),
        (0, 0, 1), (0, 1, 0), (1, 0, 600), (1, 1, 0), (1, 0, 600), (1, 1, 0),
        (0, 0, 1), (0, 1, 0), (1, 0, 600), (1, 1, 0), (1, 0, 600), (1, 1, 0),
        (0, 0, 1), (0, 1, 0), (1, 0, 600), (1, 1, 0), (1, 0, 600), (1, 1, 0),
        (0, 0, 1), (0, 1, 0), (1, 0, 600), (1, 1, 0), (1, 0, 600), (1, 1, 0),
        (0, 0, 1), (0, 1, 0), (1, 0, 600),
    ];

    private static readonly (int Camp, int Damage)[] Hits =
    [
        (1, 13), (0, 15), (1, 10), (1, 11), (0, 17), (1, 11), (1, 9), (0, 18),
        (1, 8), (1, 6), (0, 18), (1, 9), (1, 8), (0, 19),
    ];

    // From the full 126 of the new role (66 of level 1 and its 60 hit-point points) the charges take 83.64.
    private const float HeroHp = 42.3623772f;

    [Fact]
    public void The_new_hero_wins_in_five_turns_to_the_boars_ten_with_the_hit_points_worked_out_by_hand()
    {
        var combat = _ui.Screen<UICombat>();
        _local.Net.MapMonsterBattleStart(Town, Boar);
        _local.World.PumpUntil(() => combat.IsChoosing, maxFrames: 600, what: "the hero's turn");
        var battle = BattleManagerBase.Current!;
        Assert.Equal((700, LocalGame.MonsterSeed), (battle.CopyTemp!.ID, ((S2c_BattleMonsterStart)battle.BattleMsg!).randSeed));
        Assert.Equal((113.239479f, 1026f), (battle.Player!.Hp, battle.Other!.Hp));
        _ui.Click(combat, UICombat.IdAuto);

        // The fight is played out in the client alone; only its end goes to the server.
        _local.World.StepUntil(() => battle.gameOver, 3000, "a death");
        Assert.Equal((HeroHp, 0f), (battle.Player.Hp, battle.Other.Hp));
        Assert.Equal(Record, BattleManagerBase.BattleRecord.Select(r => (r.camp, r.type, r.skillid)));
        Assert.Equal(Hits, combat.BattleLines.Skip(1).Where(l => l.Contains("施展", StringComparison.Ordinal)).Select(Hit));

        var victory = _ui.Screen<UIVictory>();
        _local.World.PumpUntil(() => victory.Owner.ActiveSelf || _ui.Screen<UIFailure>().Owner.ActiveSelf, maxFrames: 600, what: "a result screen");
        Assert.True(victory.Owner.ActiveSelf);
        var end = _local.Game.Server.Connections[0].Frames.Single(f => f.MsgId == C2s_BattleMonsterEnd.Id).ReadRequest<C2s_BattleMonsterEnd>();
        Assert.Equal((true, HeroHp, Town, Boar), (end.success, end.currHp, end.mapId, end.monsterid));
        Assert.Equal(Record, end.record.Select(r => (r.camp, r.type, r.skillid)));
        Assert.Equal(HeroHp, Mgrs.ModelMgr.GetModel<HeroModel>()!.Hp);
        Assert.DoesNotContain(_local.World.Log.Lines, l => l.Text.StartsWith("副本技能为空", StringComparison.Ordinal));
    }

    private static (int, int) Hit(string line)
    {
        var camp = line.StartsWith("<color=#00ff00>您</color>", StringComparison.Ordinal) ? 0 : 1;
        var amount = line[..line.LastIndexOf("</color>点伤害", StringComparison.Ordinal)];
        return (camp, int.Parse(amount[(amount.LastIndexOf('>') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
    }
}
