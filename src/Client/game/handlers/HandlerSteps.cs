using System.Numerics;

/// <summary>The steps that many reply handlers share.</summary>
internal static class HandlerSteps
{
    public static T Model<T>() where T : ModelBase => Mgrs.ModelMgr.GetModel<T>()!;

    public static RoleModel Role => Model<RoleModel>();

    /// <summary>New stacks, then new equipment, then changed stacks, in this order.</summary>
    public static void BagTriple(List<S_BagItem> addItems, List<S_Equip> addEquips, List<S_BagItem> updateItems)
    {
        var bag = Model<BagModel>();
        bag.AddItems(addItems);
        bag.AddEquips(addEquips);
        bag.UpdateItems(updateItems);
    }

    /// <summary>The server's new silver and ingot totals, without gain toasts.</summary>
    public static void Money(int currGold, int currStone)
    {
        var role = Role;
        role.ChangeGold(currGold, 0);
        role.ChangeStone(currStone, 0);
    }

    public static MapManager Map => MsgCenter.Instance.GetManager<MapManager>()!;

    public static void ToMap(IMsg msg) => Map.PostMsg(msg);

    public static void ToUi(IMsg msg) => Mgrs.UiMgr.PostMsg(msg);

    public static PlayersManager Players => MsgCenter.Instance.GetManager<PlayersManager>()!;

    public static void ToPlayers(IMsg msg) => Players.PostMsg(msg);

    public static void ToBus(IMsg msg) => MsgCenter.Instance.PostMsg(msg);

    public static void SwitchMap(int mapId, bool isLoadPos, float x, float y) => Map.SwitchMap(mapId, isLoadPos, new Vector2(x, y));

    /// <summary>A white toast built from a row's name; a missing row skips the toast with a warning.</summary>
    public static void ToastRow<T>(int id, Func<T, string> text) where T : BaseData
    {
        var row = SafeLookup.Row<T>(id);
        if (row != null) UIToast.CreateHUD(text(row));
    }

    public static string Format(string format, params object?[] args) => StringGlobal.Format(format, args);

    /// <summary>A clip on an object of its own, removed two seconds later in scaled time.</summary>
    public static void PlayOnOwnObject(string objectName, string clip)
    {
        var obj = SceneObject.Create(objectName);
        Mgrs.AudioMgr.PlaySound(obj, clip);
        SceneObject.Destroy(obj, 2f);
    }
}
