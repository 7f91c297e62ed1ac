/// <summary>The enter-game panel: the current-server box, the notices and the enter button.</summary>
public sealed partial class UILogin
{
    public const string EmptyListTitle = "警告", EmptyListText = "当前服务器列表为空，请稍后再试";

    /// <summary>
    /// After the game information: picks the current server (the first one of the last server's id, else the last
    /// of the list), shows it in the box and shows the enter-game panel.
    /// </summary>
    public void OpenEnterGame()
    {
        gameModel ??= Mgrs.ModelMgr.GetModel<GameModel>();
        if (gameModel == null) return;
        if (!Owner.ActiveInHierarchy) SetVisible(true);
        CloseAllPanels();
        gameModel.CurrServer = PickServer(gameModel.Servers, gameModel.LastServerId);
        SetServer();
        enterGamePanel?.Owner.SetActive(true);
    }

    /// <summary>The current server for a list: the first of the last server's id, else the last one; none for an empty list.</summary>
    public static dto_region? PickServer(IReadOnlyList<dto_region> servers, int lastServerId)
    {
        if (servers.Count == 0) return null;
        if (lastServerId != 0)
            foreach (var s in servers)
                if (s.Id == lastServerId) return s;
        return servers[^1];
    }

    /// <summary>Redraws the server box from the game model's current server.</summary>
    public void SetServer()
    {
        ShownServer = gameModel?.CurrServer;
        if (curServer != null) UIServerSelect.ShowRegion(curServer, ShownServer);
    }

    /// <summary>"btn_enterGame": connects to the current server; with none, only quitting is offered.</summary>
    public void EnterGame()
    {
        var game = gameModel ?? Mgrs.ModelMgr.GetModel<GameModel>();
        if (game?.CurrServer == null)
        {
            UIMessageBox.Show(EmptyListTitle, EmptyListText, () => World.Platform.App.Quit(), "确定");
            return;
        }
        GameGlobal.GameNet.ConnectServer(game);
    }

    private static void OpenNotice() => Mgrs.UiMgr.GetUI<UINotice>()?.OpenWindow(null);

    private void OpenServerList()
    {
        if (serverPanel == null) return;
        serverPanel.SetModel(gameModel);
        serverPanel.ShowCanvas();
    }
}
