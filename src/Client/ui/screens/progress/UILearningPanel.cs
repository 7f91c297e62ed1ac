using System.Globalization;

/// <summary>
/// The knowledge tab of the character screen: each knowledge at its level against its maximum, with what the next
/// level costs and a button that asks for it. The server checks and takes the costs; its reply redraws.
/// </summary>
public sealed class UILearningPanel : UISubPanel
{
    public const int IdGrid = 140;
    public const string Success = "修炼成功";
    public const string CostText = "升级需求:银两<color=#00ff00>{3}</color>,修为<color=#00ff00>{0}</color>,<color=#00ff00>{1}x{2}</color>";

    public readonly List<UIParams> LearningUI = new();
    public UIParams? ui;
    public UIGrid? root;

    public override void InitElements()
    {
        root = Element<UIGrid>(IdGrid);
        ui = root?.Owner.GetChild(0)?.GetComponent<UIParams>();
        if (ui == null) return;
        LearningUI.Add(ui);
        OnButton(ui);
    }

    private void OnButton(UIParams row)
    {
        if (row.GameObjectParam is { } button) UGUIEventClick.Of(button).OnPointerClickEvent += _ => UpgradeLearning(button);
    }

    public override void PreShowCanvas() => SetUI();

    public void SetUI()
    {
        var entries = HeroModel.MainHero?.GetKnowledges() ?? new List<KnowledgeAttr>();
        if (root == null || ui == null) return;
        var missing = entries.Count - LearningUI.Count;
        if (missing > 0)
            UITools.CreateChildInLayout<UIParams>(root.Owner, ui.Owner, missing, row =>
            {
                LearningUI.Add(row);
                OnButton(row);
            });
        for (var i = 0; i < LearningUI.Count; i++)
        {
            var row = LearningUI[i];
            // An entry without its table row has nothing to show or ask for.
            if (i >= entries.Count || entries[i].Template is not { } tmp)
            {
                row.ObjectParam = null;
                row.Owner.SetActive(false);
                continue;
            }
            var entry = entries[i];
            row.ObjectParam = entry;
            SetText(row, 0, tmp.Name);
            SetText(row, 1, entry.KnowledgeLv.ToString(CultureInfo.InvariantCulture) + "/" + tmp.MaxLv.ToString(CultureInfo.InvariantCulture));
            SetText(row, 2, tmp.Description);
            var atMax = entry.KnowledgeLv >= tmp.MaxLv;
            var cost = row.ListParam.Count > 3 ? row.ListParam[3] : null;
            cost?.SetActive(!atMax);
            if (row.GameObjectParam?.GetComponent<Selectable>() is { } button) button.Interactable = !atMax;
            if (!atMax) SetText(row, 3, Cost(entry));
            UIMask.AddGuide(row.GameObjectParam?.Rect(), 21, tmp.ID, false);
            row.Owner.SetActive(true);
        }
        root.RepositionNow();
        UIMask.ShowGuide();
    }

    /// <summary>The next level's costs; a level row or material row that is missing reads as nothing to pay.</summary>
    public static string Cost(KnowledgeAttr entry)
    {
        var lv = entry.LvTemplate;
        if (lv == null) return "";
        var material = lv.MaterialId == 0 ? "" : SafeLookup.Row<ItemTemplate>(lv.MaterialId)?.Name ?? "";
        return string.Format(CultureInfo.InvariantCulture, CostText, lv.NextRepair, material, lv.MaterialNum, lv.NextGold);
    }

    private static void SetText(UIParams row, int i, string text)
    {
        if (i < row.ListParam.Count) GameGlobal.SetText(row.ListParam[i]?.GetComponent<UiText>(), text);
    }

    public void UpgradeLearning(SceneObject button)
    {
        if (button.Parent?.GetComponent<UIParams>()?.ObjectParam is not KnowledgeAttr { Template: { } tmp }) return;
        GameGlobal.GameNet.KnowlegeLvup(tmp.ID);
        UIMask.RemoveGuide(21, tmp.ID);
        _ui?.GuideTrigger();
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId != S2c_HeartLvup.Id) return;
        UIToast.CreateHUD(Success, Color.green);
        SetUI();
    }
}
