using System.Globalization;

/// <summary>
/// The skill tab of the character screen: the role's cultivation, the count of the learned skills of the list in view
/// against the realm's cap, and four sub-tabs (martial, inner and light skills, and the loadout). Every showing starts
/// on the martial list.
/// </summary>
public sealed class UISkillPanel : UISubPanel
{
    public const int IdRepair = 121, IdCount = 122, IdMartialGrid = 123, IdInnerList = 124, IdLightList = 125,
        IdMartialTab = 127, IdInnerTab = 128, IdLightTab = 129, IdToggles = 130, IdLoadoutTab = 131;

    public const string LightCount = "<color=#00ff00>{0}</color>", BelowCap = "<color=#00ff00>{0}/{1}</color>", AtCap = "<color=#ff0000>{0}/{1}</color>";

    public UIBase? basePanel;
    public UiText? txt_xiuwei;
    public UiText? txt_wugong;
    private TabHost? _tabs;
    public RoleModel? roleModel;

    public IReadOnlyList<UISubPanel?> panels => _tabs?.Panels ?? [];
    public IReadOnlyList<UIToggle> _toggles => _tabs?.Toggles ?? [];
    public int curIndex => _tabs?.CurIndex ?? -1;

    public void SetBase(UIBase basePanel) => this.basePanel = basePanel;

    public override void InitElements()
    {
        txt_xiuwei = Element<UiText>(IdRepair);
        txt_wugong = Element<UiText>(IdCount);
        if (_ui == null) return;
        _tabs = new TabHost(_ui, Owner);
        _tabs.BindToggles(Element(IdToggles)?.Owner);
        _tabs.Choosing += i => UIMask.RemoveGuide(29, i);
        _tabs.Add<UIWugongPanel>(Element(IdMartialTab));
        _tabs.Add<UINeigongPanel>(Element(IdInnerTab));
        _tabs.Add<UIQinggongPanel>(Element(IdLightTab));
        _tabs.Add<UIEquipSkillPanel>(Element(IdLoadoutTab));
    }

    public override void PreShowCanvas()
    {
        if (_tabs == null) return;
        roleModel = Mgrs.ModelMgr.GetModel<RoleModel>();
        GameGlobal.SetText(txt_xiuwei, (roleModel?.Repair ?? 0).ToString(CultureInfo.InvariantCulture));
        var toggles = _tabs.Toggles;
        for (var i = 0; i < toggles.Count; i++)
        {
            Marker(toggles[i])?.SetActive(false);
            UIMask.AddGuide(toggles[i].Owner.Rect(), 29, i, false);
        }
        // The tab shows before toggle 0 switches on: hidden toggles are in no group, and the martial list's count
        // reaches this tab only while it shows.
        _tabs.Reset();
        if (toggles.Count == 0) return;
        Marker(toggles[0])?.SetActive(true);
        GuideTrigger();
        ChangeSelected(toggles[0].Owner, true);
    }

    private static SceneObject? Marker(UIToggle toggle) => toggle.GetComponent<UIParams>()?.GameObjectParam;

    public override void GuideTrigger()
    {
        var toggles = _toggles;
        for (var i = 0; i < toggles.Count; i++) UIMask.AddGuide(toggles[i].Owner.Rect(), 29, i, false);
        UIMask.ShowGuide();
    }

    /// <summary>The sub-tab toggles' select handler.</summary>
    public void SkillToggle(SceneObject toggle, bool isOn) => ChangeSelected(toggle, isOn);

    /// <summary>Off hides the toggle's sub-tab; on shows it unless it is the one in view.</summary>
    public void ChangeSelected(SceneObject toggle, bool isOn) => _tabs?.OnToggle(toggle, isOn);

    public override void Receive(IMsg msg)
    {
        switch (msg.MsgId)
        {
            case (int)EClientMsg.repair_change when msg is SimpleMsg repair:
                GameGlobal.SetText(txt_xiuwei, repair.IntParam.ToString(CultureInfo.InvariantCulture));
                break;
            case (int)EClientMsg.disableSkillCount:
                txt_wugong?.Owner.SetActive(false);
                break;
            case (int)EClientMsg.getSkillCount when msg is SimpleMsg count:
                txt_wugong?.Owner.SetActive(true);
                GameGlobal.SetText(txt_wugong, CountText(count.IntParam, count.IntParam1, roleModel?.Lv ?? 0));
                break;
        }
        _tabs?.Forward(msg);
    }

    /// <summary>
    /// The count of a list: light skills have no cap; martial (kind 1) and inner skills count against the realm row
    /// of the role's level, red once the cap is reached. A realm without its row caps at 0, with a warning.
    /// </summary>
    public static string CountText(int count, int kind, int lv)
    {
        if (kind == 0) return string.Format(CultureInfo.InvariantCulture, LightCount, count);
        var realm = Mgrs.TableMgr.Get<PowerStateTemplate>(lv);
        if (realm == null) Log.Warn("PowerStateTemplate id not found id=" + lv.ToString(CultureInfo.InvariantCulture));
        var cap = realm == null ? 0 : kind == 1 ? realm.SkillCount : realm.InSkillCount;
        return string.Format(CultureInfo.InvariantCulture, count < cap ? BelowCap : AtCap, count, cap);
    }
}
