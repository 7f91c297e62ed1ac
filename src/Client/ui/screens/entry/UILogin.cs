/// <summary>The login screen: opened with the login type; after a login it shows the server choice.</summary>
public sealed class UILogin : UIBase
{
    public int LoginType { get; private set; } = -1;

    /// <summary>The server shown on the server-choice panel.</summary>
    public dto_region? ShownServer { get; private set; }

    public bool ServerChoiceOpen { get; private set; }

    public override void PreShowWindow()
    {
        ServerChoiceOpen = false;
        LoginType = -1;
        if (ViewData.ContainsKey(SdkBase.LoginTypeKey)
            && int.TryParse(Convert.ToString(ViewData[SdkBase.LoginTypeKey], System.Globalization.CultureInfo.InvariantCulture),
                System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var type))
            LoginType = type;
    }

    /// <summary>Chooses the game model's current server (the last one played, else the last of the list) and opens the server choice.</summary>
    public void OpenEnterGame()
    {
        var game = Mgrs.ModelMgr.GetModel<GameModel>();
        if (game == null) return;
        dto_region? chosen = null;
        if (game.LastServerId != 0) chosen = game.Servers.Find(s => s.Id == game.LastServerId);
        if (chosen == null && game.Servers.Count > 0) chosen = game.Servers[^1];
        game.CurrServer = chosen;
        ShownServer = chosen;
        ServerChoiceOpen = true;
        if (!Owner.ActiveInHierarchy) OpenWindow(ViewModel);
    }
}
