using System.Globalization;
using MsgDefine;

/// <summary>
/// The game connection "DefaultClient": opens it for the chosen server, enters the game once it stands, answers
/// the connection events with the player's boxes, and is the one funnel every game request leaves through.
/// </summary>
public sealed partial class GameNetManager : ManagerBase
{
    public const string DefaulClientName = "DefaultClient";
    internal const string WaitText = "连接中";
    private const string Title = "提示";

    protected override void OnStart() => Owner.KeepAcrossScenes();

    /// <summary>Opens the game connection to <c>gameModel.CurrServer</c>; the result arrives as event 22.</summary>
    public void ConnectServer(GameModel gameModel)
    {
        var server = gameModel.CurrServer;
        if (server == null)
        {
            Log.Error("connect server: no server chosen");
            return;
        }
        if (server.RegionStatus == 2)
        {
            UIMessageBox.Show(Title, "服务器正在维护", null, "确定");
            return;
        }
        ShowWait();
        var handle = new NetMsgHandle();
        if (string.IsNullOrEmpty(server.Host)) Mgrs.NetMgr.Connect(DefaulClientName, server.IpV4, server.Port, handle);
        else Mgrs.NetMgr.ConnectHost(DefaulClientName, server.Host, server.Port, handle);
    }

    /// <summary>Sends the enter-game request 1201 for the chosen server.</summary>
    public void EnterGame()
    {
        var gameModel = Mgrs.ModelMgr.GetModel<GameModel>();
        if (gameModel?.CurrServer == null)
        {
            Log.Error("enter game: no server chosen");
            return;
        }
        var msg = new C2s_EnterGame { serverId = gameModel.CurrServer.Id, token = gameModel.Token, sid = GameGlobal.ConfigSid() };
        SendNetMsg(msg, true);
    }

    /// <summary>Frames one request, stamped with the player's user id, and writes it on "DefaultClient".</summary>
    public static void SendNetMsg(NetMsgBase msg, bool showWait)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (showWait) ShowWait();
        msg._userId = GameModel.UserId;
        CallTrace.Note("send", msg.GetType().Name, msg);
        Mgrs.NetMgr.SendNetMsg(DefaulClientName, msg.Pack());
    }

    /// <summary>The map-entry request 2701, sent without the waiting indicator.</summary>
    public void PlayerEnterMap(int mapId, _Vector2 pos)
        => SendNetMsg(new C2s_EnterMap { mapId = mapId, position = pos }, false);

    private static void ShowWait() => UIWait.ShowWait(true, UIWait.ETimeOutType.Short, WaitText);

    private static void HideWait() => UIWait.ShowWait(false, UIWait.ETimeOutType.Short, WaitText);
}
