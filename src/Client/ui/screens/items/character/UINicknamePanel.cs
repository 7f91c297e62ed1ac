/// <summary>The titles tab: the titles the role holds, with a marker on the one worn; a row opens its tip.</summary>
public sealed class UINicknamePanel : UISubPanel
{
    public const int IdRows = 139;

    public readonly List<UIParams> nickNameUI = new();
    private UIParams? ui;
    private SceneObject? root;
    private TitleModel? titleModel;

    public override void InitElements()
    {
        root = Element(IdRows)?.Owner;
        // With no first child ui stays null, and SetUI returns at once.
        if (root?.GetChild(0) is not { } first) return;
        // The first child serves both as row 0 and as the template that further rows are copied
        // from.
        ui = first.GetComponent<UIParams>() ?? first.AddComponent<UIParams>();
        Bind(ui);
    }

    private void Bind(UIParams row)
    {
        // SetUI passes this method on for the rows it creates. Adding each one here keeps the
        // list's count equal to the rows that exist, which the shortfall is worked out from.
        nickNameUI.Add(row);
        var click = row.GameObjectParam ?? row.Owner;
        (click.GetComponent<UGUIEventClick>() ?? click.AddComponent<UGUIEventClick>()).OnPointerClickEvent += _ => RowClick(row);
    }

    public override void PreShowCanvas()
    {
        titleModel = Mgrs.ModelMgr.GetModel<TitleModel>();
        SetUI();
    }

    public void SetUI()
    {
        if (root == null || ui == null) return;
        var titles = titleModel?.GetTitles() ?? new List<V_TitleEntity>();
        // Rows are added but not destroyed: 5 titles over 3 rows create 2, and a later 2 titles
        // hide the surplus 3.
        var missing = titles.Count - nickNameUI.Count;
        if (missing > 0) UITools.CreateChildInLayout<UIParams>(root, ui.Owner, missing, Bind);
        for (var k = 0; k < nickNameUI.Count; k++)
        {
            var row = nickNameUI[k];
            if (k >= titles.Count)
            {
                row.Owner.SetActive(false);
                continue;
            }
            var title = titles[k];
            row.Owner.SetActive(true);
            row.ObjectParam = title;
            if (row.ListParam.Count > 0 && row.ListParam[0]?.GetComponent<UiText>() is { } name) name.Text = title.Template.Name;
            // The model can't be null here, since without one the title list is empty and the loop
            // never gets this far.
            if (row.ListParam.Count > 1) row.ListParam[1]?.SetActive(title.Template.ID == titleModel!.TitleId);
        }
    }

    private static void RowClick(UIParams row)
    {
        // The title is read at the click, not at binding, because a row is reused for whichever
        // title SetUI last gave it.
        if (row.ObjectParam is V_TitleEntity title) Mgrs.UiMgr.GetUI<UINicknameTip>()?.OpenWindow(title);
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId == (int)e_hero_id.changetitle) SetUI();
    }
}
