/*
 * Plays map battles from start request to result screen, with the real client models and screens
 * talking to the sample game in place of a server. The constructor logs the sample role in and
 * waits until its 2500 gold has arrived, the baseline of every reward check. The winning tests
 * start a battle, switch the fight screen to automatic, step the world until someone dies and
 * compare the rewards on both sides. The refusal tests send an end report with a forged token and
 * expect the gold to stay put.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Net;

namespace Tests.Battle;

/// <summary>A map monster battle of the main road against the sample game, played on the fight screen.</summary>
[Collection(Collections.World)]
public sealed class LocalGameBattleTests : IDisposable
{
    private const int UserId = 10002; // the sample account with role 20001

    private readonly LocalGameRig _local = new(UserId);
    private readonly UiDriver _ui;

    public LocalGameBattleTests()
    {
        _ui = new UiDriver(_local.World);
        BattleRig.LoadBundles(_local.World);
        _local.Net.EnterMainScene(ReplyRig.SampleRoleId);
        // Login data arrives over several frames; without this wait a test could start a battle
        // before the role is filled in.
        _local.World.PumpUntil(() => Role.Gold == 2500, what: "the login data");
    }

    public void Dispose() => _local.Dispose();

    private RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;

    /// <summary>
    /// Pumps frames until the condition holds, up to 6000, and uses the given text to say what was
    /// being waited for.
    /// </summary>
    private void Until(Func<bool> done, string what) => _local.World.PumpUntil(done, maxFrames: 6000, what: what);

    [Fact]
    public void A_wolf_of_the_wild_map_is_fought_automatically_and_its_copy_awards_reach_the_role_and_the_victory_screen()
    {
        var combat = _ui.Screen<UICombat>();
        _local.Net.MapMonsterBattleStart(2, 2);
        Until(() => combat.IsChoosing, "the hero's turn");
        // Only valid once the hero's turn has come, because the battle object is created in answer
        // to the start reply.
        var battle = BattleManagerBase.Current!;
        Assert.Equal((2, LocalGame.MonsterSeed), (battle.CopyTemp!.ID, battle.BattleMsg is S2c_BattleMonsterStart m ? m.randSeed : 0));
        _ui.Click(combat, UICombat.IdAuto);

        // The fight is played out in the client alone; only its end goes to the server.
        _local.World.StepUntil(() => battle.gameOver, 6000, "a death");
        var victory = _ui.Screen<UIVictory>();
        // Waiting for either screen lets a lost fight fail at the next assertion instead of
        // running through the whole frame limit.
        Until(() => victory.Owner.ActiveSelf || _ui.Screen<UIFailure>().Owner.ActiveSelf, "a result screen");
        Assert.True(victory.Owner.ActiveSelf);
        // copy 2: 5 silver, 5 cultivation, one item 9
        Assert.Equal(2505, Role.Gold);
        // The role's gold is kept twice, in the client model and in the game's world, and both
        // must show the same 5 silver.
        Assert.Equal(2505, _local.Game.World.Roles[ReplyRig.SampleRoleId].Gold);
        Assert.StartsWith("获得奖励：\n银两：5", victory.AwardText);
        Assert.Equal([""], UIList.ShownRows(victory.root!).Select(r => r.GetComponentFromList<UiText>("txt_count")!.Text));
        Assert.Equal(1, Mgrs.ModelMgr.GetModel<BagModel>()!.GetItemNum(9));

        _ui.Click(victory, BattleResultScreen.IdClose);
        Assert.True(_ui.Screen<UIMain>().Owner.ActiveSelf);
        Assert.False(combat.Owner.ActiveSelf);
    }

    [Fact]
    public void An_end_report_without_the_battles_token_is_refused()
    {
        _local.Net.MapMonsterBattleStart(2, 2);
        Until(() => _ui.Screen<UICombat>().Owner.ActiveSelf, "the fight screen");
        GameNetManager.SendNetMsg(new C2s_BattleMonsterEnd { mapId = 2, monsterid = 2, success = true, battleToken = "forged" }, false);
        // Gold would look unchanged simply because the report was still on its way, so the test
        // first waits until the connection has recorded the frame with the forged token.
        Until(() => _local.Game.Server.Connections[0].Frames.Any(f => f.MsgId == C2s_BattleMonsterEnd.Id && f.ReadRequest<C2s_BattleMonsterEnd>().battleToken == "forged"), "the report");
        _local.Handled();
        Assert.Equal(2500, Role.Gold);
        Assert.Equal(2500, _local.Game.World.Roles[ReplyRig.SampleRoleId].Gold);
    }

    [Theory]
    [InlineData(1607, 3902, 8)]
    [InlineData(1609, 3902, 8)]
    [InlineData(1611, 3903, 3)]
    public void A_spar_a_duel_and_a_task_battle_end_on_their_reply_with_the_copy_awards(int start, int copyId, int gold)
    {
        var combat = _ui.Screen<UICombat>();
        var server = _local.Game.World.Roles[ReplyRig.SampleRoleId];
        switch (start)
        {
            // This case replaces the row's copy and gold with 3900 and 4, so it expects 2504 gold;
            // the duel with copy 3902 expects 2508 and the task with copy 3903 expects 2503.
            case 1607: _local.Net.MapQiecuoBattle(3900, 3900); copyId = 3900; gold = 4; break;
            case 1609: _local.Net.MapJuedouBattle(copyId, 3900); break;
            default: _local.Net.MapTaskBattle(copyId); break;
        }
        Until(() => combat.IsChoosing, "the hero's turn");
        var battle = BattleManagerBase.Current!;
        Assert.Equal(copyId, battle.CopyTemp!.ID);
        _ui.Click(combat, UICombat.IdAuto);
        _local.World.StepUntil(() => battle.gameOver, 6000, "a death");
        var victory = _ui.Screen<UIVictory>();
        Until(() => victory.Owner.ActiveSelf || _ui.Screen<UIFailure>().Owner.ActiveSelf, "a result screen");
        Assert.True(victory.Owner.ActiveSelf);
        Assert.Equal(2500 + gold, Role.Gold);
        Assert.Equal(2500 + gold, server.Gold);
        // A duel won leaves the character dead on the server.
        Assert.Equal(start == 1609, server.Npcs.TryGetValue(3900, out var npc) && (DateTime.Now - npc.deadTime).TotalMinutes < 30);
        if (start == 1611) Assert.True(Mgrs.ModelMgr.GetModel<BagModel>()!.GetItemNum(1) > 0);
    }

    [Fact]
    public void A_spar_end_with_another_battles_token_is_refused()
    {
        _local.Net.MapQiecuoBattle(3900, 3900);
        Until(() => _ui.Screen<UICombat>().Owner.ActiveSelf, "the fight screen");
        GameNetManager.SendNetMsg(new C2s_BattleNpcEnd { copyId = 3900, npcTempId = 3900, success = true, battleToken = "forged" }, false);
        Until(() => _local.Game.Server.Connections[0].Frames.Any(f => f.MsgId == C2s_BattleNpcEnd.Id), "the report");
        _local.Heard();
        // Checked on the server's role, since that is where an accepted report would book the
        // reward.
        Assert.Equal(2500, _local.Game.World.Roles[ReplyRig.SampleRoleId].Gold);
    }
}
