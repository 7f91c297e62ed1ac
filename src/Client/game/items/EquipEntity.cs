/// <summary>A piece of equipment: its rows, strengthening level, worn flag and random extra attributes.</summary>
public partial class EquipEntity : ItemEntity
{
    /// <summary>One random extra attribute: its row and the amount the server drew.</summary>
    public class ExAttr
    {
        /// <summary>
        /// Set from a row already checked for null, so GetAttrs reads it without a check.
        /// </summary>
        public EquipAttrTemplate exAttr = null!;
        public float val;
    }

    public EquipTemplate EquipTemp { get; set; }
    /// <summary>
    /// Setting this later does not look up LvTemplate again; only the constructors do.
    /// </summary>
    public int Lv { get; set; }
    /// <summary>
    /// Null when the table has no row for this slot and level; the attribute sums then use the base
    /// row alone.
    /// </summary>
    public EquipStrongTemplate? LvTemplate { get; set; }
    public bool IsUse { get; set; }
    public List<ExAttr> ExAttrs { get; set; }

    /// <summary>The item and equipment rows an equipment entity needs; logged when missing.</summary>
    internal static bool HasRows(int tempId)
    {
        // Call this before constructing from a table id: the constructors throw when the equipment
        // row is missing.
        if (Mgrs.TableMgr.Get<EquipTemplate>(tempId) != null) return true;
        Log.Warn("EquipTemplate id not found id=" + tempId);
        return false;
    }

    /// <summary>
    /// A piece the player does not hold: level from its row, no random extras, and Id and Count
    /// left at 0.
    /// </summary>
    public EquipEntity(int tempId) : base(tempId)
    {
        EquipTemp = Mgrs.TableMgr.Get<EquipTemplate>(tempId) ?? throw new ArgumentException("no equipment row " + tempId);
        Lv = EquipTemp.StrongLv;
        ExAttrs = new();
        FindLvTemplate();
    }

    public EquipEntity(S_Equip equip, ItemTemplate temp) : this(equip, temp, true) { }

    public EquipEntity(S_Equip equip) : this(equip, Mgrs.TableMgr.Get<ItemTemplate>(equip.tempId), true) { }

    /// <summary>
    /// The unused bool only sets this signature apart from the public overload, as nullability
    /// alone does not.
    /// </summary>
    private EquipEntity(S_Equip equip, ItemTemplate? temp, bool _)
    {
        ItemTemplate = temp;
        EquipTemp = Mgrs.TableMgr.Get<EquipTemplate>(equip.tempId) ?? throw new ArgumentException("no equipment row " + equip.tempId);
        Id = equip.id;
        Count = 1;
        Lv = equip.lv;
        IsUse = equip.use;
        ExAttrs = new(equip.randAttrs.Count);
        foreach (var r in equip.randAttrs)
        {
            var row = Mgrs.TableMgr.Get<EquipAttrTemplate>(r.i1);
            // An unknown attribute is dropped alone: three drawn with one row missing leave two.
            if (row == null)
            {
                Log.Warn("EquipAttrTemplate id not found id=" + r.i1);
                continue;
            }
            ExAttrs.Add(new ExAttr { exAttr = row, val = r.f1 });
        }
        FindLvTemplate();
    }

    /// <summary>
    /// Needs EquipTemp and Lv, so the constructors call it last.
    /// </summary>
    private void FindLvTemplate() => LvTemplate = Mgrs.TableMgr.Find(EquipStrongTemplate.BySlotLevel, (EquipTemp.CellType, Lv));
}
