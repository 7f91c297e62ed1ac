/*
 * Turns each message given to the hub into a redraw or another screen. For changes of data the
 * case only picks which Refresh method runs; that method reads the models or the main hero anew,
 * so these must be up to date before the message arrives. The rank and vendetta replies instead
 * carry their own data, which is passed to the opened screen as its model. Ids without a case are
 * ignored.
 */
using MsgDefine;

/// <summary>What reaches the hub while it is shown: the rank and vendetta replies open their screens, the rest redraws.</summary>
public sealed partial class UIMain
{
    public override void Receive(IMsg msg)
    {
        switch (msg.MsgId)
        {
            // The type test guards the cast: a message with this id but another type does nothing.
            // Rank type 3 has a screen of its own, and the hub is hidden only after the reply's
            // screen was asked to open.
            case S2c_Rank.Id when msg is S2c_Rank rank:
                CallTrace.Op("UIMain.Rank", rank.rankType, rank.ranks.Count);
                if (rank.rankType == 3) OpenOver<UILunJianPanel>(rank);
                else OpenOver<UIRank>(rank);
                HideHub();
                break;
            case S2c_HatePlayerList.Id when msg is S2c_HatePlayerList hates:
                CallTrace.Op("UIMain.HateList", hates.list.Count);
                OpenOver<UIHate>(hates);
                break;
            // The field names run crosswise: the money text shows Gold, and the gold text below
            // shows Stone.
            case (int)EClientMsg.gold_change:
                if (roleModel != null) SetText(money, roleModel.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case (int)EClientMsg.stone_change:
                if (roleModel != null) SetText(gold, roleModel.Stone.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case (int)EClientMsg.hp_change:
                RefreshHp();
                break;
            case (int)EClientMsg.repair_change:
                RefreshExp();
                // A change under a dialogue over the hub would otherwise leave the old cultivation shown.
                RefreshRepair();
                break;
            case (int)EClientMsg.gongli_change:
                RefreshPower();
                break;
            // The realm's name comes from the role's power state, so it is rewritten along with
            // the level number.
            case (int)EClientMsg.lv_change:
                SetText(jingjie, PowerName());
                RefreshLv();
                break;
            case (int)e_player_id.daychange:
                RefreshRedPoint(1);
                break;
            case (int)e_mail_id.addmail:
                RefreshRedPoint(3);
                break;
            case (int)e_task_id.acceptTask or (int)e_task_id.finishTask or (int)e_task_id.giveupTask or (int)e_task_id.changeTaskPro:
                RefreshRedPoint(2);
                RefreshTaskBar();
                break;
            case (int)e_battle_id.raidEnd or (int)e_battle_id.mulraidEnd:
                RefreshTaskBar();
                break;
            case (int)e_chat_id.chat or (int)e_player_id.lamp:
                RefreshRedPoint(4);
                break;
            // Ends guide 36, the one on the sit button that the opened panel added, then registers
            // the hub's other guides again before closing the guide display.
            case (int)e_hero_id.heal:
                UIMask.RemoveGuide(36, 0);
                GuideTrigger();
                UIMask.CloseGuide();
                break;
        }
    }
}
