/*
 * Plays a map monster battle from its request to the return to the hub, with scripted server
 * replies in place of a real opponent. The test registers the replies first, sends the start
 * request, then waits for each screen before it clicks, because the battle advances only as frames
 * are run. The end reply is built from what the client reports, so the outcome comes from the
 * fight played here. The running battle is held in static state, which closing the result screen
 * must clear.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Battle;

/// <summary>Whole battles played on the fight screen through the pointer, against the loopback server.</summary>
[Collection(Collections.World)]
public class FightScreenTests
{
    /// <summary>
    /// The seed also goes into the token, so starts with different seeds can be told apart.
    /// </summary>
    private static S2c_BattleMonsterStart MonsterStart(int seed = 12345) => new() { mapId = 3, monsterid = 7, npcTempId = 300, copyId = 304, randSeed = seed, battleToken = "tok-" + seed };

    /// <summary>The server answers 1605 with the start and 1606 with an end that takes the client's outcome.</summary>
    private static void ScriptMonster(BattleRig b, S2c_BattleMonsterStart start, Func<C2s_BattleMonsterEnd, S2c_BattleMonsterEnd> end)
    {
        b.R.Server.Answer(C2s_BattleMonsterStart.Id, start);
        // The reply is computed on arrival, since the client's result is not known when the script
        // is set up.
        b.R.Server.Answer<C2s_BattleMonsterEnd>(C2s_BattleMonsterEnd.Id, req => end(req));
    }

    /// <summary>
    /// Runs frames until the screen accepts a choice; pressing a battle button earlier would not be
    /// the hero's turn.
    /// </summary>
    private static void Turn(BattleRig b) => b.Until(() => b.Combat.IsChoosing, what: "the hero's turn");

    private static SceneObject Slot(BattleRig b, int i) => b.Combat.skillUIs[i].Owner;

    private static bool Marked(BattleRig b, int slot, int place) => UiDriver.Find(Slot(b, slot), "txt_choose" + place).ActiveSelf;

    [Fact]
    public void A_map_monster_battle_goes_from_its_request_to_the_victory_screen_and_back_to_the_hub()
    {
        using var b = new BattleRig(cityId: 3);
        var gold = b.R.Model<RoleModel>().Gold;
        // The reply echoes the client's result but carries two kinds of gold: currGold is the new
        // total, and the award fields of 99 are decoys that must not appear on the victory screen.
        ScriptMonster(b, MonsterStart(), req => new S2c_BattleMonsterEnd
        {
            success = req.success, mapId = req.mapId, monsterid = req.monsterid, currHp = req.currHp, currGold = gold + 7, currRepair = 500, lv = 2, exp = 0,
            awardGold = 99, awardRepair = 99, awardItems = new() { [1] = 1, [2] = 5 },
            addItems = { new S_BagItem { id = 5001, tempId = 1, num = 1 }, new S_BagItem { id = 5002, tempId = 2, num = 5 } },
        });
        GameGlobal.GameNet.MapMonsterBattleStart(3, 7);
        b.Until(() => b.Combat.Owner.ActiveSelf, what: "the fight screen");
        Assert.IsType<BattleWithNpc>(BattleManagerBase.Current);
        Turn(b);
        b.R.Ui.Click(b.Combat, UICombat.IdAuto);
        Assert.True(b.Combat.isAuto);
        Assert.True(b.R.Ui.Find(b.Combat, UICombat.IdCancelAuto).ActiveSelf);

        var victory = b.R.Ui.Screen<UIVictory>();
        b.Until(() => victory.Owner.ActiveSelf, what: "the victory screen");
        // the automatic turns repeat the greedy pick: the last slot, then the first
        Assert.Equal((0, 0, 301), BattleManagerBase.BattleRecord.Select(r => (r.camp, r.type, r.skillid)).First());
        // The role takes the total from the reply, while the victory text below shows 7 from the
        // award row.
        Assert.Equal(gold + 7, b.R.Model<RoleModel>().Gold);
        Assert.Equal(1, b.R.Model<BagModel>().GetItemNum(2) >= 5 ? 1 : 0);
        // the copy row's awards, not the reply's
        Assert.StartsWith("获得奖励：\n银两：7", victory.AwardText);
        Assert.Contains("修为：3\n", victory.AwardText);
        var rows = UIList.ShownRows(victory.root!);
        // A single item shows an empty count, so the first row is blank and only the stack of five
        // shows its number.
        Assert.Equal(["", "5"], rows.Select(r => r.GetComponentFromList<UiText>("txt_count")!.Text));

        // Closing the result also closes the fight screen, brings back the hub and clears the
        // current battle.
        b.R.Ui.Click(victory, BattleResultScreen.IdClose);
        Assert.False(victory.Owner.ActiveSelf);
        Assert.False(b.Combat.Owner.ActiveSelf);
        Assert.True(b.R.Ui.Screen<UIMain>().Owner.ActiveSelf);
        Assert.Null(BattleManagerBase.Current);
    }
}
