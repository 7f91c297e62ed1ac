using System.Globalization;

/// <summary>A character on the map only during its daily window, and not again on the day it was killed.</summary>
public sealed class MapItemNpcBoss : MapItemNpcBase
{
    private UiText? uiName;
    private UiText? uiTitle;
    private BoxShape? bossCollider;
    private SpriteView? spRenderer;
    private bool isShow;
    private DateTime _dieTime = DateTime.MinValue;

    public override bool IsShow => isShow;

    public override void InitNpc(NpcModel npcModel, int uid, int tempId, float x, float y)
    {
        Owner.Name = string.Format(CultureInfo.InvariantCulture, "boss_{0}_{1}", uid, tempId);
        if (!InitCommon(npcModel, uid, tempId, x, y)) return;
        bossCollider = GetComponent<BoxShape>();
        spRenderer = GetComponent<SpriteView>();
        uiName = NameText;
        uiTitle = TitleText;
        Hide();
    }

    /// <summary>Today at the row's start hour; the window never runs past midnight.</summary>
    public DateTime StartTime => DayWatcher.Now.Date.AddHours(Ntemplate?.BossStartTime ?? 0);

    public DateTime EndTime => StartTime.AddMinutes(Ntemplate?.BossLifeTime ?? 0);

    public void CheckBoss()
    {
        var now = DayWatcher.Now;
        if (StartTime <= now && now <= EndTime && !GameUtils.IsSameDay(_dieTime, now)) Show();
        else Hide();
    }

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    private void SetShown(bool on)
    {
        isShow = on;
        if (uiName != null) uiName.Enabled = on;
        if (uiTitle != null) uiTitle.Enabled = on;
        if (bossCollider != null) bossCollider.Enabled = on;
        if (spRenderer != null) spRenderer.Enabled = on;
    }

    protected override void Check() => CheckBoss();

    public override void RecvMsg(IMsg msg)
    {
        switch (msg)
        {
            case S2c_MapGifts gift:
                OnGift(gift);
                break;
            case S2c_BossDie die when Own(die.bossId):
                Died(die.dieTime);
                break;
            case S2c_BattleBossStart start when Own(start.bossId):
                Died(start.bossDieTime);
                break;
            case S2c_BattleBossEnd end when Own(end.bossId):
                Died(end.bossDieTime);
                break;
            case S2c_MapInitBoss init:
                Died(init.bosses.TryGetValue(Ntemplate!.ID, out var t) ? t : DateTime.MinValue);
                break;
        }
    }

    private void Died(DateTime at)
    {
        _dieTime = at;
        CheckBoss();
    }
}
