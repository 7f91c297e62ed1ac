using System.Globalization;

/// <summary>
/// The server list, a tab of the login screen: the recommended tab, the last-server tab and one tab for each range
/// of 20 servers (highest range first), each showing its servers last first. Choosing a row makes its server the
/// current one. Rows and tabs made by cloning are kept and reused.
/// </summary>
public sealed class UIServerSelect : UISubPanel
{
    public const int IdRows = 109, IdClose = 111, IdTabs = 113, IdLastTab = 114;
    public const int PageSize = 20;
    public const int RecommendedTab = -2, LastTab = -1;

    public SceneObject? serverPanel, togglePanel;
    public UIParams? serverItem, toggleItem, toggleLast;
    /// <summary>Every row made so far, the template first.</summary>
    public List<UIParams> uis = new();
    /// <summary>The range tabs made so far, the template not among them.</summary>
    public List<UIParams> toggleUIs = new();
    public GameModel? model;

    private readonly HashSet<UIParams> _boundRows = new();

    public override void InitElements()
    {
        serverPanel = Element(IdRows)?.Owner;
        serverItem = serverPanel?.GetChild(0)?.GetComponent<UIParams>();
        if (serverItem != null) uis.Add(serverItem);
        togglePanel = Element(IdTabs)?.Owner;
        toggleItem = togglePanel?.GetChild(0)?.GetComponent<UIParams>();
        toggleLast = Element<UIParams>(IdLastTab);
        if (serverPanel != null && serverItem == null) Log.Error("server list: no row template");
        if (togglePanel != null && toggleItem == null) Log.Error("server list: no tab template");
        BindTab(toggleItem);
        BindTab(toggleLast);
        BindRows();
        if (Element(IdClose) is { } close) close.OnClick.OnPointerClickEvent += _ => HideCanvas();
    }

    private void BindTab(UIParams? tab)
    {
        var toggle = tab?.GetComponent<UIToggle>();
        if (toggle == null) return;
        // A group raises the event of every toggle at each switch: only the one switched on picks its list.
        toggle.OnSelectEvent += (o, on) =>
        {
            if (on) ShowList(o.GetComponent<UIParams>()?.IntParam ?? RecommendedTab);
        };
    }

    private void BindRows()
    {
        foreach (var row in uis)
        {
            if (!_boundRows.Add(row)) continue;
            var element = row.GetComponent<UIElement>() ?? row.AddComponent<UIElement>();
            element.OnClick.OnPointerClickEvent += _ => Choose(row);
        }
    }

    public override void PreShowCanvas()
    {
        model = Model as GameModel;
        var servers = model?.Servers ?? new List<dto_region>();
        var n = (servers.Count + PageSize - 1) / PageSize;
        if (togglePanel != null && toggleItem != null)
        {
            while (toggleUIs.Count < n)
            {
                UITools.CreateChildInLayout<UIParams>(togglePanel, toggleItem.Owner, 1, t => toggleUIs.Add(t));
                BindTab(toggleUIs[^1]);
            }
        }
        for (var k = 0; k < toggleUIs.Count; k++)
        {
            var tab = toggleUIs[k];
            tab.Owner.SetActive(k < n);
            if (k >= n) continue;
            tab.IntParam = k;
            var label = tab.GetComponentFromGameObject<UiText>();
            if (label != null) label.Text = string.Format(CultureInfo.InvariantCulture, "{0}-{1}区", PageSize * k + 1, PageSize * k + PageSize);
        }
        // Tab 0 last: each one goes behind the tabs of higher ranges.
        for (var k = toggleUIs.Count - 1; k >= 0; k--) toggleUIs[k].Owner.SetAsLastSibling();
        togglePanel?.GetComponent<LayoutGroup>()?.RebuildNow();
        var recommended = toggleItem?.GetComponent<UIToggle>();
        if (recommended != null) recommended.IsOn = true;
        else ShowList(RecommendedTab);
    }

    /// <summary>The servers a tab lists, in list order: the recommended ones, the last one, or a range of 20.</summary>
    public static List<dto_region> Select(IReadOnlyList<dto_region> servers, int lastServerId, int selector) => selector switch
    {
        RecommendedTab => servers.Where(s => s.IsRecommend == 1).ToList(),
        LastTab => lastServerId == 0 ? new List<dto_region>() : servers.Where(s => s.Id == lastServerId).ToList(),
        < 0 => new List<dto_region>(),
        _ => servers.Skip(selector * PageSize).Take(PageSize).ToList(),
    };

    /// <summary>Shows the servers of a tab, the last one first.</summary>
    public void ShowList(int selector)
    {
        if (serverPanel == null) return;
        var list = Select(model?.Servers ?? new List<dto_region>(), model?.LastServerId ?? 0, selector);
        list.Reverse();
        UIList.Fill(serverPanel, list, (row, server, _) => ShowRegion(row, server));
        uis = UIList.Rows(serverPanel);
        BindRows();
        // Clones lie on their template until laid out, each covering the one before.
        serverPanel.GetComponent<LayoutGroup>()?.RebuildNow();
    }

    private void Choose(UIParams row)
    {
        if (row.ObjectParam is not dto_region server || model == null) return;
        model.CurrServer = server;
        (Host as UILogin)?.SetServer();
        HideCanvas();
    }

    /// <summary>
    /// A server box or row: "{id}区 {name}" in its text and, of its status lights, only the one at the server's
    /// status; no text and no light without a server or for a status outside the lights.
    /// </summary>
    public static void ShowRegion(UIParams item, dto_region? server)
    {
        var text = item.GetComponent<UiText>() ?? item.GetComponentFromGameObject<UiText>();
        if (text != null)
            text.Text = server == null ? "" : string.Format(CultureInfo.InvariantCulture, "{0}区 {1}", server.Id, server.RegionName);
        for (var i = 0; i < item.ListParam.Count; i++)
            item.ListParam[i]?.SetActive(server != null && server.RegionStatus == i);
    }
}
