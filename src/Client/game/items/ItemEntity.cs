/// <summary>The one view of an item: a stack, a piece of equipment or a bare item kind. A snapshot, never kept current.</summary>
public class ItemEntity
{
    /// <summary>The server's unique id; 0 when built from an item id or row.</summary>
    public long Id { get; set; }
    public ItemTemplate? ItemTemplate { get; set; }
    public int Count { get; set; }

    public ItemEntity(S_BagItem item, ItemTemplate temp)
    {
        Id = item.id;
        ItemTemplate = temp;
        Count = item.num;
    }

    public ItemEntity(int tempId) => ItemTemplate = Mgrs.TableMgr.Get<ItemTemplate>(tempId);

    public ItemEntity(ItemTemplate temp) => ItemTemplate = temp;

    protected ItemEntity() { }

    /// <summary>The row of an item id, or none with a log line.</summary>
    internal static ItemTemplate? Row(int itemId)
    {
        var row = Mgrs.TableMgr.Get<ItemTemplate>(itemId);
        if (row == null) Log.Warn("ItemTemplate id not found id=" + itemId);
        return row;
    }

    /// <summary>An entity of the kind the item's row gives, for an item the player does not hold; none without a row.</summary>
    public static ItemEntity? CreateItem(int itemId)
    {
        var row = Row(itemId);
        if (row == null) return null;
        switch ((EItemType)row.Type)
        {
            case EItemType.equipment:
                return EquipEntity.HasRows(itemId) ? new EquipEntity(itemId) : null;
            case EItemType.skillbook: return new SkillBookEntity(itemId);
            case EItemType.inskillbook: return new InSkillBookEntity(itemId);
            case EItemType.lightskillbook: return new LightSkillBookEntity(itemId);
            default: return new ItemEntity(itemId);
        }
    }

    /// <summary>The entity of a bag or warehouse entry; equipment takes its record from <paramref name="equips"/>.</summary>
    internal static ItemEntity? FromEntry(S_BagItem entry, IDictionary<long, S_Equip> equips)
    {
        var row = Row(entry.tempId);
        if (row == null) return null;
        switch ((EItemType)row.Type)
        {
            case EItemType.equipment:
                if (!equips.TryGetValue(entry.id, out var record))
                {
                    Log.Warn("equip record not found id=" + entry.id);
                    return null;
                }
                return EquipEntity.HasRows(record.tempId) ? new EquipEntity(record, row) : null;
            case EItemType.skillbook: return new SkillBookEntity(entry, row);
            case EItemType.inskillbook: return new InSkillBookEntity(entry, row);
            case EItemType.lightskillbook: return new LightSkillBookEntity(entry, row);
            default: return new ItemEntity(entry, row);
        }
    }
}

public class SkillBookEntity : ItemEntity
{
    public SkillTemplate? SkillTemp { get; set; }

    public SkillBookEntity(S_BagItem item, ItemTemplate temp) : base(item, temp) => SkillTemp = Book<SkillTemplate>(ItemTemplate);
    public SkillBookEntity(int tempId) : base(tempId) => SkillTemp = Book<SkillTemplate>(ItemTemplate);
    public SkillBookEntity(ItemTemplate temp) : base(temp) => SkillTemp = Book<SkillTemplate>(ItemTemplate);

    internal static T? Book<T>(ItemTemplate? item) where T : BaseData
    {
        if (item == null) return null;
        var row = Mgrs.TableMgr.Get<T>(item.IntParam);
        if (row == null) Log.Warn(typeof(T).Name + " id not found id=" + item.IntParam);
        return row;
    }
}

public class InSkillBookEntity : ItemEntity
{
    public InSkillTemplate? InSkillTemp { get; set; }

    public InSkillBookEntity(S_BagItem item, ItemTemplate temp) : base(item, temp) => InSkillTemp = SkillBookEntity.Book<InSkillTemplate>(ItemTemplate);
    public InSkillBookEntity(int tempId) : base(tempId) => InSkillTemp = SkillBookEntity.Book<InSkillTemplate>(ItemTemplate);
    public InSkillBookEntity(ItemTemplate temp) : base(temp) => InSkillTemp = SkillBookEntity.Book<InSkillTemplate>(ItemTemplate);
}

public class LightSkillBookEntity : ItemEntity
{
    public LightSkillTemplate? LightSkillTemp { get; set; }

    public LightSkillBookEntity(S_BagItem item, ItemTemplate temp) : base(item, temp) => LightSkillTemp = SkillBookEntity.Book<LightSkillTemplate>(ItemTemplate);
    public LightSkillBookEntity(int tempId) : base(tempId) => LightSkillTemp = SkillBookEntity.Book<LightSkillTemplate>(ItemTemplate);
    public LightSkillBookEntity(ItemTemplate temp) : base(temp) => LightSkillTemp = SkillBookEntity.Book<LightSkillTemplate>(ItemTemplate);
}
