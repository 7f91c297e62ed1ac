/// <summary>
/// The character screen: attributes, skills, equipment, knowledge and titles on five tabs switched by a row of
/// toggles. Opened from the hub, which it shows again when it closes.
/// </summary>
public sealed class UICharacter : UIBase
{
    public const int IdClose = 101, IdToggles = 102, IdAttr = 103, IdSkill = 104, IdEquip = 105, IdLearning = 137, IdNickname = 138;

    private TabHost? _tabs;
    private UIElement? btnClose;

    /// <summary>
    /// Until InitElements has built the tab host, this and the next two properties give empty lists
    /// and -1, so a caller needs no null test.
    /// </summary>
    public IReadOnlyList<UISubPanel?> panels => _tabs?.Panels ?? [];
    public IReadOnlyList<UIToggle> _toggles => _tabs?.Toggles ?? [];
    public int curIndex => _tabs?.CurIndex ?? -1;

    public override void InitElements()
    {
        btnClose = Element(IdClose);
        if (btnClose != null) btnClose.OnClick.OnPointerClickEvent += _ => BtnCloseClick();
        _tabs = new TabHost(this);
        _tabs.BindToggles(Element(IdToggles)?.Owner);
        // Choosing tab i takes away the guide mark that PreShowWindow put on toggle i; both sides
        // must use group 7 and the same index.
        _tabs.Choosing += i => UIMask.RemoveGuide(7, i);
        _tabs.Add<UIAttrPanel>(Element(IdAttr));
        _tabs.Add<UISkillPanel>(Element(IdSkill))?.SetBase(this);
        _tabs.Add<UIEquipPanel>(Element(IdEquip));
        _tabs.Add<UILearningPanel>(Element(IdLearning));
        _tabs.Add<UINicknamePanel>(Element(IdNickname));
    }

    public override void PreShowWindow()
    {
        if (_tabs == null) return;
        _tabs.Reset();
        // The marks are added again at each showing, including those removed by earlier choices,
        // and ShowGuide is called once after the last of them.
        for (var i = 0; i < _tabs.Toggles.Count; i++) UIMask.AddGuide(_tabs.Toggles[i].Owner.Rect(), 7, i, false);
        UIMask.ShowGuide();
    }

    public override void Receive(IMsg msg) => _tabs?.Forward(msg);

    public override void GuideTrigger()
    {
        UIMask.AddGuide(btnClose?.Owner.Rect(), 11, 0, true);
        foreach (var tab in panels) tab?.GuideTrigger();
    }

    /// <summary>
    /// Hides this window first and opens the hub last, with no view model. The mark removed here is
    /// the one GuideTrigger put on the close button, group 11, index 0.
    /// </summary>
    public void BtnCloseClick()
    {
        PreHideWindow();
        HideWindow();
        UIMask.RemoveGuide(11, 0);
        Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
    }
}
