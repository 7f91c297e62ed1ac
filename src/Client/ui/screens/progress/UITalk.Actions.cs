/*
 * Turns a picked choice into its effect through a table keyed by action type. ChoiceAction finds
 * the row, closes the dialogue at the moment the row asks for and runs it with the choice, the
 * talk id and the map item. Npc, Send and NpcBattle build the common kinds of row, and Part
 * fetches the component a row needs from the map item. Most rows send a network request or open
 * another screen, and their result tells ChoiceAction whether to go on to the tutorial steps.
 */
using System.Globalization;

/// <summary>
/// The choice actions, one row per action type: whether the dialogue closes before the action, after it or not
/// at all, and what the action does. A row that returns false failed a look-up and skips the tutorial steps.
/// </summary>
public sealed partial class UITalk
{
    /// <summary>
    /// Before closes even when the action then fails, and After closes whether it succeeds or not.
    /// Keep leaves the dialogue open on success and closes it on failure.
    /// </summary>
    public enum CloseWhen { Before, After, Keep }

    /// <summary>
    /// Run receives the dialogue, the choice, the id of the talk that listed it (0 for a box or
    /// gathering point) and the map item.
    /// </summary>
    public sealed record ActionRow(CloseWhen Close, Func<UITalk, ChoiceTemplate, int, SceneObject?, bool> Run);

    public const string ChushiTitle = "警告";
    public const string ChushiText = "是否要退出该门派，退出后会降低该门派好感度";
    public const string TrainText = "练功中...", WaterText = "打水中...";
    public const string TrainClip = "sd_train", WaterClip = "sd_water";
    /// <summary>
    /// Passed to the progress bar by types 16 and 17, which hand over their request as a callback
    /// instead of sending it at once.
    /// </summary>
    public const float BarSeconds = 3f;
    public const int GiftItemType = 22;

    /// <summary>
    /// Fallback for types without a row. It returns true, so the tutorial steps still run.
    /// </summary>
    private static readonly ActionRow CloseOnly = new(CloseWhen.Before, (_, _, _, _) => true);

    /// <summary>An action on the NPC: it gets the choice, the talk id and the NPC's row.</summary>
    private static ActionRow Npc(Action<ChoiceTemplate, int, NpcTemplate> act, CloseWhen close = CloseWhen.Before)
        => new(close, (_, c, talk, obj) =>
        {
            // Both the component and its row are required; otherwise act is not called and
            // ChoiceAction sees a failure.
            if (Part<MapItemNpcBase>(obj, c) is not { Ntemplate: { } row }) return false;
            act(c, talk, row);
            return true;
        });

    /// <summary>
    /// For actions that need no map item. It reports success whatever the call leads to, so an
    /// action whose own look-up can fail needs a full row instead.
    /// </summary>
    private static ActionRow Send(Action<ChoiceTemplate, int> act) => new(CloseWhen.Before, (_, c, talk, _) =>
    {
        act(c, talk);
        return true;
    });

    /// <summary>
    /// Read at each use, so the static table does not hold on to the manager that existed when it
    /// was built.
    /// </summary>
    private static GameNetManager Net => GameGlobal.GameNet;

    /// <summary>The action of every type; a type without a row only closes.</summary>
    public static readonly IReadOnlyDictionary<int, ActionRow> Actions = new Dictionary<int, ActionRow>
    {
        [0] = new(CloseWhen.Keep, (t, c, _, obj) =>
        {
            // Passing no talk makes SetTalk take the one named by the choice's IntParam, so the
            // conversation moves on inside the same window.
            t.SetTalk(null, c, 0, obj);
            return true;
        }),
        [1] = Send((_, talk) => Net.MapAcceptTask(TaskModel.GetAcceptTaskByTalkID(talk))),
        [2] = new(CloseWhen.Before, (_, c, _, _) =>
        {
            var copy = Mgrs.TableMgr.Get<CopyTemplate>(c.IntParam);
            if (copy == null)
            {
                Log.Error("choice copytemplate not found choice=" + N(c.ID) + ",intparam=" + N(c.IntParam));
                return false;
            }
            Net.MapTaskBattle(copy.ID);
            return true;
        }),
        [3] = Npc((c, _, npc) => Net.MapRelifeNpc(npc.ID, c.ID)),
        [4] = new(CloseWhen.After, (_, c, _, obj) =>
        {
            if (Part<MapItemCollection>(obj, c) is not { Ctemplate: { } row } point) return false;
            Hero.Collection(point.UID, row);
            return true;
        }),
        [5] = Send(FinishTask),
        [7] = Npc((c, _, npc) => Open<UITrade>(c.ListParam, (UITrade.NpcIdKey, npc.ID), (UITrade.ChoiceIdKey, c.ID)), CloseWhen.After),
        [8] = Npc((_, _, npc) =>
        {
            // A missing bag gives an empty list, so the chooser opens with nothing to pick instead
            // of failing.
            var gifts = Mgrs.ModelMgr.GetModel<BagModel>()?.GetItems(i => i.ItemTemplate?.Type == GiftItemType) ?? new List<ItemEntity>();
            Open<UIChooseItem>(gifts, (UIChooseItem.NpcIdKey, npc.ID), (UIChooseItem.TypeKey, UIChooseItem.EChooseType.GiveGift));
        }, CloseWhen.After),
        [10] = Send((c, _) => Net.MapCarry(c.IntParam, (int)c.FloatParam)),
        [11] = Npc((c, _, npc) => Net.MapBaiShi(npc.ID, c.ID)),
        [12] = Npc((c, _, npc) => UIMessageBox.Show(ChushiTitle, ChushiText, () =>
        {
            // Runs on confirmation only. The dialogue has stayed open behind the message box until
            // then, and cancelling leaves it as it was.
            Mgrs.UiMgr.GetUI<UITalk>()?.CloseWindow();
            Net.MapChushi(npc.ID, c.ID);
        }, null, "确定", "取消"), CloseWhen.Keep),
        [15] = new(CloseWhen.After, (_, c, _, obj) =>
        {
            if (Part<MapItemBox>(obj, c) is not { } box) return false;
            Hero.OpenBox(box.UID);
            return true;
        }),
        [16] = Npc((c, _, npc) => UIProcessAction.ShowAction(TrainText, BarSeconds, () => Net.MapLianGong(npc.ID, c.ID), TrainClip)),
        [17] = Npc((c, _, npc) => UIProcessAction.ShowAction(WaterText, BarSeconds, () => Net.MapDashui(npc.ID, c.ID), WaterClip)),
        [18] = Npc((c, _, npc) => Net.MapGiveGold(npc.ID, c.ID)),
        [19] = NpcBattle(1, (copy, id) => Net.MapQiecuoBattle(copy, id)),
        [20] = NpcBattle(2, (copy, id) => Net.MapJuedouBattle(copy, id)),
        [21] = Send(FinishTask),
        [22] = Send(FinishTask),
        [23] = Npc((c, talk, npc) => Net.GiveUpTask(TaskModel.GetUnfinishTaskByTalkID(talk), npc.ID, c.ID)),
        [24] = Send((_, _) => Open<UIWuLinDaHui>(null)),
        [25] = Send((_, _) => Net.GetRank(3, 0)),
        [26] = Send((c, _) => Open<UIRaidEnter>(c.IntParam)),
        [27] = Send((_, _) => Net.FinishRaid()),
        [28] = Npc((_, _, npc) => Net.GetHuaShanLunJianAward(npc.ID)),
        [29] = Npc((_, _, npc) => Net.GetSchoolRank(npc.SchoolId, 50)),
        [30] = Npc((_, _, npc) => Open<UIBossEnter>(npc.ID)),
        [31] = new(CloseWhen.Before, (t, _, _, _) =>
        {
            // roleModel is set by PreShowWindow in the other half of the class and outlives the
            // close; without a role, school 0 is sent.
            Net.GetBattlePartyList(t.roleModel?.SchoolId ?? 0);
            return true;
        }),
        [32] = Send((_, _) => Open<UIWareHouse>(null)),
        [33] = Send((c, _) => Net.MapRestHp(c.ID)),
    };

    /// <summary>
    /// The task is found through the talk that listed the choice, so the talk id must reach this
    /// point unchanged from SetTalk.
    /// </summary>
    private static void FinishTask(ChoiceTemplate c, int talk) => Net.MapFinishTask(TaskModel.GetFinishTaskByTalkID(talk), c.ID);

    private static ActionRow NpcBattle(int copyType, Action<int, int> start) => new(CloseWhen.Before, (_, c, _, obj) =>
    {
        if (Part<MapItemNpcBase>(obj, c) is not { Ntemplate: { } row }) return false;
        // The battle belongs to both kind and NPC: type 19 on NPC 7 looks for a row with CopyType
        // 1 and NpcId 7, type 20 for CopyType 2.
        var copy = Mgrs.TableMgr.Find<CopyTemplate>(r => r.CopyType == copyType && r.NpcId == row.ID);
        if (copy == null)
        {
            Log.Error("copytemplate not found copytype=" + N(copyType) + ",npcid=" + N(row.ID));
            return false;
        }
        start(copy.ID, row.ID);
        return true;
    });

    /// <summary>Runs a choice: its row, then the two tutorial steps unless the row failed.</summary>
    public void ChoiceAction(ChoiceTemplate choice, int intParam, SceneObject? mapItemObj)
    {
        var row = Actions.GetValueOrDefault(choice.ActionType, CloseOnly);
        CallTrace.Op("UITalk.ChoiceAction", choice.ID);
        // The map item travels as an argument, so a row does not depend on Item once the dialogue
        // is closed.
        if (row.Close == CloseWhen.Before) CloseWindow();
        var done = row.Run(this, choice, intParam, mapItemObj);
        // A failed Keep row would leave the player in a dialogue that leads nowhere, so it is
        // closed too, unless the action has already hidden it.
        if (row.Close == CloseWhen.After || (!done && row.Close == CloseWhen.Keep && Owner.ActiveSelf)) CloseWindow();
        if (!done) return;
        // Matches the guide that ShowChoices adds with 5 and the choice's id.
        UIMask.RemoveGuide(5, choice.ID);
        Mgrs.UiMgr.GetUI<UIMain>()?.GuideTrigger();
    }

    /// <summary>The map item's component an action needs; a missing one is logged and the action does nothing.</summary>
    private static T? Part<T>(SceneObject? obj, ChoiceTemplate c) where T : MapItemBase
    {
        // The item can vanish from the map while the dialogue is open; a dead object is treated
        // like a missing one.
        var part = obj is { Alive: true } ? obj.GetComponent<T>() : null;
        if (part == null) Log.Error("choice " + N(c.ID) + " of action " + N(c.ActionType) + " needs a " + typeof(T).Name + " on " + (obj?.Name ?? "nothing"));
        return part;
    }

    private static void Open<T>(object? model, params (string Key, object? Value)[] values) where T : UIBase
    {
        var screen = Mgrs.UiMgr.GetUI<T>();
        if (screen == null)
        {
            Log.Warn("talk: no screen " + typeof(T).Name);
            return;
        }
        // The values are stored before OpenWindow, so the screen can read them while it opens.
        foreach (var (k, v) in values) screen.ViewData[k] = v;
        screen.OpenWindow(model);
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
