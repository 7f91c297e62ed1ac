/// <summary>
/// The raid result screen: its model is the finish or sweep reply, with the named values "RaidId" and "Sweep".
/// Closing it after a finished raid takes the hero back to the map and position the reply left in the models.
/// </summary>
public sealed class UIRaidOver : UIBase
{
    public const string RaidIdKey = "RaidId";
    public const string SweepKey = "Sweep";

    public int RaidId => ViewData[RaidIdKey] is int id ? id : 0;
    public bool Sweep => ViewData[SweepKey] is true;

    internal static void Show(object reply, int raidId, bool sweep)
    {
        var ui = SafeLookup.Screen<UIRaidOver>();
        if (ui == null) return;
        ui.ViewData[RaidIdKey] = raidId;
        ui.ViewData[SweepKey] = sweep;
        ui.OpenWindow(reply);
    }

    /// <summary>The close control.</summary>
    public void Close()
    {
        var sweep = Sweep;
        CloseWindow();
        if (sweep)
        {
            MsgCenter.Instance.GetManager<MapManager>()?.PlayBGM(false);
            return;
        }
        var raid = Mgrs.ModelMgr.GetModel<RaidModel>()!;
        MsgCenter.Instance.GetManager<MapManager>()?.SwitchMap(MapModel.CityId, false, new System.Numerics.Vector2(raid.LastPosX, raid.LastPosY));
    }
}
