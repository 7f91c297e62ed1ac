public sealed partial class GameNetManager
{
    /// <summary>
    /// Passes on three connection events and drops any other message, including one whose "client"
    /// entry is missing or is not a NetClient.
    /// </summary>
    public override void ReceiveMsg(IMsg msg)
    {
        if (msg.MsgId is not ((int)ENetMsgID.connectfinish or (int)ENetMsgID.reconnectfinish or (int)ENetMsgID.clientClose)) return;
        if (msg is not SimpleMsg sm || sm["client"] is not NetClient client) return;
        // Only the current game connection counts: an event of a connection replaced or closed by a logout is stale.
        if (!ReferenceEquals(client, Mgrs.NetMgr.GetClient(DefaulClientName)))
        {
            Log.Info("connection event " + msg.MsgId + " of an old connection ignored");
            return;
        }
        switch ((ENetMsgID)msg.MsgId)
        {
            case ENetMsgID.connectfinish: OnConnected(client); break;
            case ENetMsgID.reconnectfinish: OnReconnected(client); break;
            case ENetMsgID.clientClose: OnClosed(); break;
        }
    }

    private void OnConnected(NetClient client)
    {
        // Has to come before EnterGame, whose request puts the indicator up again; hiding it
        // afterwards would remove it while that request is pending.
        HideWait();
        if (client.IsConnect) EnterGame();
        else UIMessageBox.Show(Title, "连接服务器失败，请重试", null, "确定");
    }

    private void OnReconnected(NetClient client)
    {
        HideWait();
        if (!client.IsConnect)
        {
            ShowReconnectBox("连接服务器失败，是否重试？");
            return;
        }
        // The server places the player on a synchronised map again; the enter-game request is not repeated.
        var map = MapManager.Template;
        // A null Template fails this pattern too, so both cases end here without a log line.
        if (map is not { NeedSyncMove: 1 }) return;
        var hero = MapManager.MainHero;
        if (hero == null)
        {
            Log.Warn("reconnected on map " + map.ID + " without a hero: map entry not sent");
            return;
        }
        PlayerEnterMap(map.ID, new MsgDefine._Vector2(hero.Owner.Position.X, hero.Owner.Position.Y));
    }

    private void OnClosed()
    {
        (MsgCenter.Instance.GetManager(nameof(PlayersManager)) as PlayersManager)?.Clear();
        ShowReconnectBox("您与服务器断开连接，是否重连？");
        Log.Info("服务器断开连接");
    }

    /// <summary>
    /// A failed retry comes back through OnReconnected to this box, so the player can go on trying
    /// or quit.
    /// </summary>
    private void ShowReconnectBox(string text) => UIMessageBox.Show(Title, text, Reconnect, Quit, "是", "否");

    /// <summary>
    /// Reuses the named connection; the result returns to ReceiveMsg as reconnectfinish, where
    /// OnReconnected takes the indicator down.
    /// </summary>
    private static void Reconnect()
    {
        ShowWait();
        Mgrs.NetMgr.Reconnect(DefaulClientName);
    }

    private void Quit() => World.Platform.App.Quit();
}
