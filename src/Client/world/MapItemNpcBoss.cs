/*
 * Shows a map character only while BossWindow reports its window open for its row and the last
 * recorded death time. InitNpc caches the parts to switch and starts hidden; afterwards Check and
 * a death message both go through CheckBoss to SetShown, which keeps isShow and those parts in
 * step.
 */
using System.Globalization;

/// <summary>A character on the map only during its daily window, and not again on the day it was killed.</summary>
public sealed class MapItemNpcBoss : MapItemNpcBase
{
    private UiText? uiName;
    private UiText? uiTitle;
    private BoxShape? bossCollider;
    private SpriteView? spRenderer;
    private bool isShow;
    /// <summary>
    /// MinValue stands until a death message brings a time, so at first no kill is on record.
    /// </summary>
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

    public DateTime StartTime => BossWindow.StartTime(Ntemplate);

    public DateTime EndTime => BossWindow.EndTime(Ntemplate);

    public void CheckBoss()
    {
        if (BossWindow.IsOpen(Ntemplate, _dieTime)) Show();
        else Hide();
    }

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    /// <summary>
    /// Switches the parts and not the object itself; a part that was not found is skipped.
    /// </summary>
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
        if (msg is S2c_MapGifts gift) OnGift(gift);
        else if (Ntemplate != null && BossWindow.DeathTime(msg, Ntemplate.ID, out var at))
        {
            // Stored first, because CheckBoss reads it to decide.
            _dieTime = at;
            CheckBoss();
        }
    }
}
