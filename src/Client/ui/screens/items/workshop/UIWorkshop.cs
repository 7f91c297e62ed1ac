/*
 * Hosts the three workshop tabs in one window and keeps the two balances above them current.
 * InitElements builds the TabHost and finds the labels; PreShowWindow then fetches the role model,
 * resets the tabs, writes both balances and sets up the guide steps. Later messages go through
 * Receive to the tabs and, on a balance change, to the matching label.
 */
using System.Globalization;

/// <summary>The workshop: making, refining and inheriting on three tabs, with the silver and ingot balances on top.</summary>
public sealed class UIWorkshop : UIBase
{
    public const int IdClose = 100, IdToggles = 101, IdMake = 102, IdMoney = 108, IdGold = 109, IdUpgrade = 150, IdInherit = 151;

    private TabHost? _tabs;
    private UiText? money, gold;
    private RoleModel? roleModel;
    private UiRect? btnBack;

    public IReadOnlyList<UISubPanel?> panels => _tabs?.Panels ?? [];
    public IReadOnlyList<UIToggle> _toggles => _tabs?.Toggles ?? [];
    public int curIndex => _tabs?.CurIndex ?? -1;

    public override void InitElements()
    {
        if (Element(IdClose) is { } close)
        {
            btnBack = close.Owner.Rect();
            close.OnClick.OnPointerClickEvent += _ => BtnCloseClick();
        }
        _tabs = new TabHost(this);
        _tabs.BindToggles(Element(IdToggles)?.Owner);
        // Removes the guide step that PreShowWindow adds for the toggle with the same index.
        _tabs.Choosing += i => UIMask.RemoveGuide(16, i);
        _tabs.Add<UIMakePanel>(Element(IdMake));
        _tabs.Add<UIUpgradePanel>(Element(IdUpgrade));
        _tabs.Add<UIInheritPanel>(Element(IdInherit));
        money = Element<UiText>(IdMoney);
        gold = Element<UiText>(IdGold);
    }

    public override void PreShowWindow()
    {
        roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
        if (_tabs == null) return;
        _tabs.Reset();
        SetMoney();
        SetGold();
        for (var i = 0; i < _tabs.Toggles.Count; i++) UIMask.AddGuide(_tabs.Toggles[i].Owner.Rect(), 16, i, false);
        UIMask.ShowGuide();
    }

    private void SetMoney()
    {
        // The names cross over: the money label shows the role's Gold, and the gold label in
        // SetGold shows its Stone. A missing model reads as 0.
        if (money != null) money.Text = (roleModel?.Gold ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    private void SetGold()
    {
        if (gold != null) gold.Text = (roleModel?.Stone ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public override void Receive(IMsg msg)
    {
        // Forwarded before the balance checks and whatever the message is, so a tab also sees the
        // balance changes.
        _tabs?.Forward(msg);
        if (msg.MsgId == (int)EClientMsg.gold_change) SetMoney();
        else if (msg.MsgId == (int)EClientMsg.stone_change) SetGold();
    }

    /// <summary>Offers the close button only; the tabs offer their own buttons as they draw.</summary>
    public override void GuideTrigger() => UIMask.AddGuide(btnBack, 20, 0, true);

    public void BtnCloseClick()
    {
        CloseWindow();
        UIMask.RemoveGuide(20, 0);
        Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
    }
}
