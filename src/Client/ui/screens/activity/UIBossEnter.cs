using System.Globalization;

/// <summary>
/// The boss entry window, opened with the boss NPC's id: its name, description, hours, the energy a fight costs and
/// the fights left today, and the fight request. The server checks the hours, the energy and the count.
/// </summary>
public sealed class UIBossEnter : UIBase
{
    public const int IdName = 100, IdRemaining = 101, IdCostEnergy = 102, IdTime = 103, IdDescription = 104, IdFight = 111, IdClose = 112;

    public UiText? txt_remaining, txt_costEnergy, txt_time, txt_discription, txt_raidName;
    public NpcModel? npcModel;

    public int BossId => ViewModel is int id ? id : 0;

    public override void InitElements()
    {
        txt_raidName = Element<UiText>(IdName);
        txt_remaining = Element<UiText>(IdRemaining);
        txt_costEnergy = Element<UiText>(IdCostEnergy);
        txt_time = Element<UiText>(IdTime);
        txt_discription = Element<UiText>(IdDescription);
        OnClick(IdFight, () => GameGlobal.GameNet.BattleBoss(BossId));
        OnClick(IdClose, CloseWindow);
    }

    public override void PreShowWindow()
    {
        npcModel = Mgrs.ModelMgr.GetModel<NpcModel>();
        var row = SafeLookup.Row<NpcTemplate>(BossId);
        if (row == null) return;
        GameGlobal.SetText(txt_time, TimeText(row));
        GameGlobal.SetText(txt_raidName, row.Name);
        GameGlobal.SetText(txt_discription, row.Description);
        // A copy without its row leaves the cost empty.
        var copy = SafeLookup.Row<CopyTemplate>(row.CopyId);
        GameGlobal.SetText(txt_costEnergy, copy == null ? "" : "消耗精力：" + copy.TakeEnergy.ToString(CultureInfo.InvariantCulture));
        var fought = npcModel?.GetBossBattleCount(row.ID) ?? 0;
        GameGlobal.SetText(txt_remaining, "今日剩余次数：" + (row.BossCount - fought).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The hours the boss is out: its start hour to the start plus its minutes' whole hours.</summary>
    public static string TimeText(NpcTemplate row)
        => string.Format(CultureInfo.InvariantCulture, "时间：{0}:00-{1}:00", row.BossStartTime, row.BossStartTime + row.BossLifeTime / 60);
}
