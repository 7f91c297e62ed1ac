public partial class BagModel : ModelBase
{
    public int BagCount { get; set; }
    /// <summary>One entry per stack and per piece of equipment lying in the bag, in bag order.</summary>
    public List<S_BagItem> Bags { get; set; } = new();
    public int ExCount { get; set; }
    /// <summary>Every piece outside the warehouse: in the bag or worn.</summary>
    public IDictionary<long, S_Equip> Equips { get; set; } = new Dictionary<long, S_Equip>();

    public override void Recevie(IMsg msg)
    {
        if (msg is not S2c_GameData data || msg.MsgId != S2c_GameData.Id) return;
        BagCount = data.BagCount;
        Bags = data.Bags;
        ExCount = data.ExCount;
        Equips = data.Equips;
    }

    public void AddItems(List<S_BagItem> items)
    {
        CallTrace.Op("BagModel.AddItems", BagEntries.Ids(items));
        Bags.AddRange(items);
    }

    /// <summary>Changed stacks in place; a count of 0 or less removes the stack; an id not held is skipped.</summary>
    public void UpdateItems(List<S_BagItem> items)
    {
        CallTrace.Op("BagModel.UpdateItems", BagEntries.Ids(items));
        BagEntries.Update(Bags, items);
    }

    public void ClearBag(List<S_BagItem> bags)
    {
        CallTrace.Op("BagModel.ClearBag", BagEntries.Ids(bags));
        Bags = bags;
    }

    public void Extend(int bagcount, int openCount)
    {
        CallTrace.Op("BagModel.Extend", bagcount, openCount);
        BagCount = bagcount;
        ExCount = openCount;
    }

    public void RemoveItem(long id, bool removeEquip)
    {
        CallTrace.Op("BagModel.RemoveItem", id, removeEquip);
        Bags.RemoveAll(b => b.id == id);
        if (removeEquip) Equips.Remove(id);
    }

    public void RemoveItem(List<long> ids)
    {
        CallTrace.Op("BagModel.RemoveItem", string.Join(",", ids));
        Bags.RemoveAll(b => ids.Contains(b.id));
    }

    /// <summary>New pieces; a record for an id already held replaces it, so a reply is never applied in part.</summary>
    public void AddEquips(List<S_Equip> equips)
    {
        CallTrace.Op("BagModel.AddEquips", BagEntries.Ids(equips));
        foreach (var e in equips)
        {
            if (Equips.ContainsKey(e.id)) Log.Warn("equip already held, replaced id=" + e.id);
            Equips[e.id] = e;
        }
    }

    public void AddEquip(S_Equip equip)
    {
        CallTrace.Op("BagModel.AddEquip", equip.id);
        Equips.TryAdd(equip.id, equip);
    }

    public void UpdateEquip(S_Equip equip)
    {
        CallTrace.Op("BagModel.UpdateEquip", equip.id);
        if (Equips.ContainsKey(equip.id)) Equips[equip.id] = equip;
    }

    public void UpdateEquips(List<S_Equip> equips)
    {
        CallTrace.Op("BagModel.UpdateEquips", string.Join(",", equips.Select(e => e.id)));
        foreach (var e in equips)
            if (Equips.ContainsKey(e.id)) Equips[e.id] = e;
    }

    public int GetItemNum(int tempId)
    {
        var n = 0;
        foreach (var b in Bags) if (b.tempId == tempId) n += b.num;
        return n;
    }

    public List<ItemEntity> GetItems(Predicate<ItemEntity>? match = null) => BagEntries.Entities(Bags, Equips, match);

    public ItemEntity? CreateItem(S_BagItem bagItem) => ItemEntity.FromEntry(bagItem, Equips);

    /// <summary>Every piece outside the warehouse, worn ones included, in the order the records were added.</summary>
    public List<ItemEntity> GetEquips(Predicate<ItemEntity>? match = null)
    {
        var list = new List<ItemEntity>();
        foreach (var record in Equips.Values)
            if (EquipEntity.HasRows(record.tempId) && new EquipEntity(record) is var e && (match == null || match(e))) list.Add(e);
        return list;
    }

    /// <summary>A plain entity of the first bag entry with the id, also for equipment and books.</summary>
    public ItemEntity? GetItemById(long id)
    {
        var entry = Bags.Find(b => b.id == id);
        if (entry == null) return null;
        var row = ItemEntity.Row(entry.tempId);
        return row == null ? null : new ItemEntity(entry, row);
    }

    public EquipEntity? GetEquipById(long id)
        => Equips.TryGetValue(id, out var record) && EquipEntity.HasRows(record.tempId) ? new EquipEntity(record) : null;

    public S_Equip? GetS_Equip(long id) => Equips.TryGetValue(id, out var record) ? record : null;
}

/// <summary>What the bag and the warehouse share: changed stacks and entities of the entries.</summary>
internal static class BagEntries
{
    /// <summary>The ids of entries or records for the trace; nothing is built while nobody listens.</summary>
    public static string Ids(List<S_BagItem> entries) => CallTrace.Observer == null ? "" : string.Join(",", entries.Select(e => e.id + ":" + e.tempId + "x" + e.num));

    public static string Ids(List<S_Equip> records) => CallTrace.Observer == null ? "" : string.Join(",", records.Select(e => e.id + ":" + e.tempId));

    public static void Update(List<S_BagItem> entries, List<S_BagItem> changed)
    {
        foreach (var c in changed)
        {
            var i = entries.FindIndex(b => b.id == c.id);
            if (i < 0) continue;
            if (c.num > 0)
            {
                entries[i].tempId = c.tempId;
                entries[i].num = c.num;
            }
            else entries.RemoveAt(i);
        }
    }

    public static List<ItemEntity> Entities(List<S_BagItem> entries, IDictionary<long, S_Equip> equips, Predicate<ItemEntity>? match)
    {
        var list = new List<ItemEntity>();
        foreach (var entry in entries)
            if (ItemEntity.FromEntry(entry, equips) is { } e && (match == null || match(e))) list.Add(e);
        return list;
    }
}
