/// <summary>
/// What a recomputation builds from rows and records, kept for the next one while its inputs stay the same: a
/// normal skill, inner skill or knowledge entry by its id, layer, level and cultivation; a worn piece and the cells
/// it gives by slot and record. A change of any of them, or of the tables, builds the entry anew, as does a
/// recomputation after an entry missed one of its rows (so the miss is logged each time). Player-created skills
/// are always built anew. Entries are kept from the second computation on, so a set computed once (a battle's)
/// pays nothing for them.
/// </summary>
public sealed partial class HeroAttr
{
    private readonly Dictionary<int, (int Layer, int Lv, int Repair, SkillAttrNormal Attr)> _keptSkills = new();
    private readonly Dictionary<int, (int Layer, int Lv, int Repair, InSkillAttr Attr)> _keptInSkills = new();
    private readonly Dictionary<int, (int Lv, KnowledgeAttr Attr)> _keptKnowledges = new();
    private readonly WornPiece?[] _keptPieces = new WornPiece?[EquipSlots];
    private TableManager? _keptTables;
    private int _keptInstalls;
    private bool _keeping;

    /// <summary>Drops everything kept when the tables are not the ones it was built from.</summary>
    private void KeepWhileTablesStay()
    {
        var tables = Mgrs.TableMgr;
        _keeping = _keptTables != null;
        if (ReferenceEquals(tables, _keptTables) && tables.Installs == _keptInstalls) return;
        _keptSkills.Clear();
        _keptInSkills.Clear();
        _keptKnowledges.Clear();
        Array.Clear(_keptPieces);
        _keptTables = tables;
        _keptInstalls = tables.Installs;
    }

    private SkillAttrBase SkillOf(S_Skill data)
        => data.isCustom
            ? SkillAttrBase.CreateSkillAttr(data, _heroModel.CustomeSkills)
            : Kept(_keptSkills, data, _keeping, static d => new SkillAttrNormal(d), static a => a.Template != null);

    private InSkillAttr InSkillOf(S_Skill data) => Kept(_keptInSkills, data, _keeping, static d => new InSkillAttr(d), static a => a.Template != null);

    /// <summary>The kept entry of a learned record while its layer, level and cultivation stay; else one built, and kept when whole.</summary>
    private static T Kept<T>(Dictionary<int, (int Layer, int Lv, int Repair, T Attr)> kept, S_Skill data, bool keep, Func<S_Skill, T> build, Func<T, bool> whole)
    {
        if (kept.TryGetValue(data.id, out var k) && (k.Layer, k.Lv, k.Repair) == (data.layerid, data.lv, data.useRepair)) return k.Attr;
        var attr = build(data);
        if (keep && whole(attr)) kept[data.id] = (data.layerid, data.lv, data.useRepair, attr);
        else kept.Remove(data.id);
        return attr;
    }

    private KnowledgeAttr KnowledgeOf(int id, int lv)
    {
        if (_keptKnowledges.TryGetValue(id, out var kept) && kept.Lv == lv) return kept.Attr;
        var attr = new KnowledgeAttr(id, lv);
        if (_keeping && attr.Template != null && attr.LvTemplate != null) _keptKnowledges[id] = (lv, attr);
        else _keptKnowledges.Remove(id);
        return attr;
    }

    /// <summary>The bag's piece of that id worn in the slot and the cells it gives, or none when the bag has no usable piece of it.</summary>
    private EquipEntity? PieceOf(int slot, long id, out List<T_i2_f1> cells)
    {
        if (_keptPieces[slot] is { } kept && kept.Id == id && _bgModel?.GetS_Equip(id) is { } record && kept.Holds(record))
        {
            cells = kept.Cells;
            return kept.Entity;
        }
        var equip = _bgModel?.GetEquipById(id);
        _keptPieces[slot] = null;
        if (equip == null)
        {
            cells = null!;
            return null;
        }
        if (!_keeping)
        {
            cells = equip.GetAttrs();
            return equip;
        }
        var piece = new WornPiece(id, _bgModel!.GetS_Equip(id)!, equip);
        _keptPieces[slot] = piece;
        cells = piece.Cells;
        return equip;
    }

    /// <summary>A worn piece, the cells it gives, and the record values it was built from.</summary>
    private sealed class WornPiece(long id, S_Equip record, EquipEntity entity)
    {
        public long Id { get; } = id;
        public EquipEntity Entity { get; } = entity;
        public List<T_i2_f1> Cells { get; } = entity.GetAttrs();

        private readonly S_Equip _record = record;
        private readonly (long Id, int TempId, int Lv, bool Use) _fields = (record.id, record.tempId, record.lv, record.use);
        private readonly (int Type, int Bits)[] _rand = Snapshot(record.randAttrs);

        /// <summary>The record is the one the piece was built from and holds the same values.</summary>
        public bool Holds(S_Equip record)
        {
            if (!ReferenceEquals(record, _record) || (record.id, record.tempId, record.lv, record.use) != _fields) return false;
            var rand = record.randAttrs;
            if (rand.Count != _rand.Length) return false;
            for (var i = 0; i < _rand.Length; i++)
                if (rand[i].i1 != _rand[i].Type || BitConverter.SingleToInt32Bits(rand[i].f1) != _rand[i].Bits) return false;
            return true;
        }

        private static (int Type, int Bits)[] Snapshot(List<S_I1F1> rand)
        {
            var values = new (int, int)[rand.Count];
            for (var i = 0; i < values.Length; i++) values[i] = (rand[i].i1, BitConverter.SingleToInt32Bits(rand[i].f1));
            return values;
        }
    }

    /// <summary>The entries of a model dictionary in its order, without boxing an enumerator for the ordered ones replies fill.</summary>
    private static Entries<TKey, TValue> InOrder<TKey, TValue>(IDictionary<TKey, TValue> entries) where TKey : notnull => new(entries);

    private struct Entries<TKey, TValue> where TKey : notnull
    {
        private readonly OrderedDictionary<TKey, TValue>? _ordered;
        private readonly IEnumerator<KeyValuePair<TKey, TValue>>? _other;
        private int _next;

        public Entries(IDictionary<TKey, TValue> entries)
        {
            _ordered = entries as OrderedDictionary<TKey, TValue>;
            _other = _ordered == null ? entries.GetEnumerator() : null;
        }

        public KeyValuePair<TKey, TValue> Current { get; private set; }

        public bool MoveNext()
        {
            if (_ordered != null)
            {
                if (_next >= _ordered.Count) return false;
                Current = _ordered.GetAt(_next++);
                return true;
            }
            if (!_other!.MoveNext()) return false;
            Current = _other.Current;
            return true;
        }

        public readonly Entries<TKey, TValue> GetEnumerator() => this;
    }
    private static Refilling<TValue> Refill<TValue>(OrderedDictionary<int, TValue> into) where TValue : class => new(into);

    /// <summary>
    /// Fills an ordered dictionary as emptying it and adding each entry (a repeated key keeps its place and takes the
    /// new value) would, leaving in place the leading entries that are the same key and object as before.
    /// </summary>
    private struct Refilling<TValue>(OrderedDictionary<int, TValue> into) where TValue : class
    {
        private int _kept;
        private bool _changed;

        public void Add(int key, TValue value)
        {
            if (!_changed)
            {
                if (_kept < into.Count && into.GetAt(_kept) is var (k, v) && k == key && ReferenceEquals(v, value))
                {
                    _kept++;
                    return;
                }
                _changed = true;
                Cut();
            }
            into[key] = value;
        }

        /// <summary>Drops what the entries of this filling did not reach.</summary>
        public readonly void End()
        {
            if (!_changed) Cut();
        }

        private readonly void Cut()
        {
            while (into.Count > _kept) into.RemoveAt(into.Count - 1);
        }
    }
}
