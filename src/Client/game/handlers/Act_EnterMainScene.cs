using System.Numerics;

/// <summary>1205: the login data fills every model, computes the hero's attributes from them, tells the channel and loads the role's map.</summary>
public sealed class Act_EnterMainScene : INetAction
{
    public int MsgId => S2c_GameData.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var data = new S2c_GameData();
        data.Unpack(msg);
        MsgCenter.Instance.PostMsg(data);
        HeroModel.CalMainHero();
        var created = GameGlobal.isCreate;
        var sdk = Mgrs.SdkMgr.Sdk;
        if (sdk == null) Log.Warn("no channel to tell the role's data");
        else sdk.SetRoleData(created ? ESDKEvent.Create : ESDKEvent.Login);
        MsgCenter.Instance.GetManager<MapManager>()!.SwitchMap(data.CityId, !created, Vector2.Zero);
        return true;
    }
}
