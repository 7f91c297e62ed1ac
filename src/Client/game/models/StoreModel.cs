public partial class StoreModel : ModelBase
{
    public int StoreCount { get; set; }
    public List<S_BagItem> Stores { get; set; } = new();
    public IDictionary<long, S_Equip> StoreEquips { get; set; } = new Dictionary<long, S_Equip>();

    public override void Recevie(IMsg msg)
    {
        if (msg is not S2c_GameData data || msg.MsgId != S2c_GameData.Id) return;
        StoreCount = WithinRoom(data.StoreCount, "the login data's room is held to it") ? data.StoreCount : MaxRoom!.Value;
        Stores = data.Stores;
        StoreEquips = data.StoreEquips;
    }

    /// <summary>The most room the warehouse can have (the game settings' <c>StoreMaxNum</c>); none without the settings row.</summary>
    public static int? MaxRoom => (GameModel.Template ?? Mgrs.TableMgr.Get<GameTemplate>(1))?.StoreMaxNum;

    /// <summary>Whether a room the server gives is within <see cref="MaxRoom"/>; a larger one is logged.</summary>
    public static bool WithinRoom(int storeCount, string what)
    {
        if (MaxRoom is not { } max || storeCount <= max) return true;
        Log.Error(FormattableString.Invariant($"warehouse room {storeCount} past the most {max}: {what}"));
        return false;
    }

    public List<ItemEntity> GetItems(Predicate<ItemEntity>? match = null) => BagEntries.Entities(Stores, StoreEquips, match);

    public ItemEntity? CreateItem(S_BagItem bagItem) => ItemEntity.FromEntry(bagItem, StoreEquips);

    public void Extend(int storeCount)
    {
        CallTrace.Op("StoreModel.Extend", storeCount);
        StoreCount = storeCount;
    }

    public void Clear(List<S_BagItem> stores)
    {
        CallTrace.Op("StoreModel.Clear", BagEntries.Ids(stores));
        Stores = stores;
    }

    /// <summary>Appends the entries; a stored record of the same id is kept.</summary>
    public void PutInItems(List<S_BagItem> items, List<S_Equip> equips)
    {
        CallTrace.Op("StoreModel.PutInItems", BagEntries.Ids(items), BagEntries.Ids(equips));
        Stores.AddRange(items);
        foreach (var e in equips) StoreEquips.TryAdd(e.id, e);
    }

    public void PutOutItems(List<long> items)
    {
        CallTrace.Op("StoreModel.PutOutItems", string.Join(",", items));
        foreach (var id in items)
        {
            Stores.RemoveAll(s => s.id == id);
            StoreEquips.Remove(id);
        }
    }
}
