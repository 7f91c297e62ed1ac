/*
 * Shows the ladder layer named by the role's LevelId and starts its battle. PreShowWindow goes
 * from the role to the layer's row, and from that row's CopyId to the awards, which fill the fixed
 * slots found by InitElements. Each filled slot keeps its award for SlotClick, and Challenge sends
 * the LevelId of the same role model.
 */
using System.Globalization;

/// <summary>
/// The tournament ladder window: the role's layer, its advised realm, energy cost and rewards, and the challenge.
/// The battle result screens reopen it after a ladder battle, showing the new layer.
/// </summary>
public sealed class UIWuLinDaHui : UIBase
{
    public const int IdLevel = 100, IdAdvice = 101, IdCost = 102, IdChallenge = 103, IdCancel = 104, IdAwards = 105;
    public const string TopText = "已经达到顶层";

    public UiText? txt_level, txt_advice, txt_cost;
    public UIParams[] awardIcons = Array.Empty<UIParams>();
    public RoleModel? role;
    public SceneObject? challengeBtn;

    public override void InitElements()
    {
        txt_level = Element<UiText>(IdLevel);
        txt_advice = Element<UiText>(IdAdvice);
        txt_cost = Element<UiText>(IdCost);
        challengeBtn = Element(IdChallenge)?.Owner;
        OnClick(IdChallenge, Challenge);
        OnClick(IdCancel, CloseWindow);
        // Inactive slots are included, since one that is hidden at this moment would otherwise
        // never be filled or bound.
        awardIcons = Element(IdAwards)?.Owner.GetComponentsInChildren<UIParams>(includeInactive: true).ToArray() ?? Array.Empty<UIParams>();
        foreach (var slot in awardIcons) ItemCells.OnClick(slot, SlotClick);
    }

    public override void PreShowWindow()
    {
        role = Mgrs.ModelMgr.GetModel<RoleModel>();
        var layer = role == null ? null : SafeLookup.Row<LevelTemplate>(role.LevelId);
        // A layer without its row shows empty texts and no challenge.
        var top = layer == null || layer.NextId == 0;
        // Three cases: no row gives an empty text, a NextId of 0 marks the top layer, and any
        // other layer shows its name.
        GameGlobal.SetText(txt_level, layer == null ? "" : top ? TopText : layer.Name);
        challengeBtn?.SetActive(!top);
        GameGlobal.SetText(txt_advice, layer == null ? "" : "需求境界：" + (SafeLookup.Row<PowerStateTemplate>(layer.PowerStateId)?.Name ?? ""));
        GameGlobal.SetText(txt_cost, layer == null ? "" : "消耗精力：" + layer.TakeEnergy.ToString(CultureInfo.InvariantCulture));
        var awards = layer == null ? null : SafeLookup.Row<CopyTemplate>(layer.CopyId)?.AwardItems;
        for (var i = 0; i < awardIcons.Length; i++)
        {
            var slot = awardIcons[i];
            // The number of slots is fixed: slots past the last award get null, and awards past
            // the last slot are not shown.
            T_i2_f1? award = awards != null && i < awards.Count ? awards[i] : null;
            var row = award is { } a ? ItemEntity.Row(a.i1) : null;
            // The slot keeps the award, not the item row, because SlotClick tests for that type;
            // null makes a tap on an empty slot do nothing.
            slot.ObjectParam = row == null ? null : award;
            var count = slot.GetComponentFromList("txt_count");
            if (row == null)
            {
                slot.GetComponentFromList("img_icon")?.SetActive(false);
                slot.GetComponentFromList("img_quality")?.SetActive(false);
                count?.SetActive(false);
                continue;
            }
            ItemCells.Show(slot, row);
            // A non-null row came from an award, so the award has a value here.
            var n = award!.Value.i2;
            // A count of 1 is hidden, while 5 shows as "5".
            count?.SetActive(n != 1);
            if (count?.GetComponent<UiText>() is { } text) text.Text = n.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Challenge()
    {
        if (role != null) GameGlobal.GameNet.BattleLevelStart(role.LevelId);
    }

    private static void SlotClick(UIParams slot)
    {
        if (slot.ObjectParam is T_i2_f1 award) ItemCells.ShopTip(award.i1);
    }
}
