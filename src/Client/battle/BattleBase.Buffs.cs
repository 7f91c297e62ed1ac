/// <summary>The buffs a battler holds and the states they register.</summary>
public abstract partial class BattleBase
{
    protected readonly Dictionary<int, Buff> _buffs = new();
    protected int _buffUidStart = 10;
    protected readonly Dictionary<EBuffStateType, Buff> buffStates = new();

    public IReadOnlyDictionary<int, Buff> Buffs => _buffs;

    /// <summary>The buff made (also when its pile was full and it stayed off), or none for a dead holder.</summary>
    public Buff? AddBuff(BuffTemplate buffTemp)
    {
        if (IsDead) return null;
        var buff = new Buff(_buffUidStart++, buffTemp, this);
        if (buffTemp.PileCount == 1)
        {
            var held = GetBuff(buffTemp.ID);
            if (held != null)
            {
                _buffs.Remove(held.BuffUid);
                held.RemoveBuff();
            }
        }
        else if (GetBuffCount(buffTemp.ID) >= buffTemp.PileCount) return buff;
        _buffs[buff.BuffUid] = buff;
        buff.StartBuff();
        return buff;
    }

    public Buff? AddBuff(int buffId)
    {
        var row = Mgrs.TableMgr.Get<BuffTemplate>(buffId);
        if (row == null)
        {
            Log.Error("buff not found id=" + buffId);
            return null;
        }
        return AddBuff(row);
    }

    public Buff? GetBuff(int tempId)
    {
        foreach (var b in _buffs.Values) if (b.Template?.ID == tempId) return b;
        return null;
    }

    public int GetBuffCount(int buffId)
    {
        var n = 0;
        foreach (var b in _buffs.Values) if (b.Template?.ID == buffId) n++;
        return n;
    }

    public void RemoveBuff(int buffUid)
    {
        if (!_buffs.TryGetValue(buffUid, out var buff)) return;
        buff.RemoveBuff();
        _buffs.Remove(buffUid);
    }

    public void RemoveAllDebuff()
    {
        var uids = new List<int>();
        foreach (var (uid, b) in _buffs) if (b.Template?.IsDeBuff == 1) uids.Add(uid);
        foreach (var uid in uids) RemoveBuff(uid);
    }

    /// <summary>
    /// The turn-end pass. It walks the uids held when it starts and skips one that left meanwhile (a per-turn
    /// cleansing buff can take debuffs off in the middle of it).
    /// </summary>
    public void RoundLoop()
    {
        BattleManagerBase.BattleRecord.Add(new S_Battle { camp = (int)Camp, type = 1, skillid = 0 });
        var uids = new List<int>(_buffs.Keys);
        foreach (var uid in uids)
            if (_buffs.TryGetValue(uid, out var b) && !b.IsFinish) b.BuffLoop();
        var finished = new List<int>();
        foreach (var (uid, b) in _buffs) if (b.IsFinish) finished.Add(uid);
        foreach (var uid in finished) RemoveBuff(uid);
    }

    /// <summary>Registers the buff for its state; a state keeps the first buff registered for it.</summary>
    public void AddBuffState(Buff buff) => buffStates.TryAdd(buff.State, buff);

    /// <summary>Drops the state's registration, whichever buff of that state holds it.</summary>
    public void RemoveBuffState(Buff buff) => buffStates.Remove(buff.State);

    public Buff? GetBuffState(EBuffStateType state) => buffStates.TryGetValue(state, out var b) ? b : null;
}
