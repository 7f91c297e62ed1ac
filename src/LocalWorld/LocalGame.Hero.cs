using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The hero's own requests: resting (1909) heals the game row's share of the maximum for its energy, the last rest
/// up to full, and a rest at full is refused. Wearing (1907) and taking off (1908) a piece move it between the bag
/// and the hero's cell of its type; a piece worn there before comes back to the bag, and the reply carries the
/// role's hit points. A title (1906) is worn when the role holds it and its time has not run out.
/// </summary>
/// <remarks>
/// The client's maximum sums the level, attribute points, skills, knowledge, equipment and suits; the sample server
/// sums only the level and the role's attribute points (as the client does for a hero without gear or skills that
/// raise physique, constitution or hit points), never below the stored hit points. Where the client's sum is higher
/// the rest ends on the refusal at the server's maximum instead of at the client's full bar.
/// </remarks>
public sealed partial class LocalGame
{
    /// <summary>Hit points per point of physique and of constitution, as the hero's sum counts them.</summary>
    public const float HpPerPoint = 33f;

    private void AddHeroAnswers()
    {
        Server.Answer<C2s_HeroHeal>(C2s_HeroHeal.Id, Heal);
        Server.Answer<C2s_ChangeTitle>(C2s_ChangeTitle.Id, ChangeTitle);
        Server.Answer<C2s_LoadEquip>(C2s_LoadEquip.Id, WearEquip);
        Server.Answer<C2s_UnloadEquip>(C2s_UnloadEquip.Id, TakeOffEquip);
    }

    private StreamMsg Heal(C2s_HeroHeal request)
    {
        var reply = new S2c_HeroHeal();
        lock (_gate)
        {
            var role = RoleOf(request);
            var game = GameRow;
            if (role == null || game == null) return Refused(reply, ErrorType.ERROR_COMM);
            var max = MaxHp(role);
            if (role.Hp >= max) return Refused(reply, ErrorType.HP_IS_MAX);
            if (!TakeEnergy(role, game, game.HealingTakeEnergy)) return Refused(reply, ErrorType.ENERGY_NOT_ENOUGH);
            (reply.consumeEnergy, reply.energy, reply.calTime) = (Math.Max(0, game.HealingTakeEnergy), role.Energy, role.CalEnergyTime);
            // At least a point a rest, so that a row without a share still ends the rest at full.
            var share = float.IsFinite(game.HealingAddHp) ? game.HealingAddHp : 0f;
            var step = Math.Max(1f, MathF.Round(max * share));
            var healed = Math.Min(max, role.Hp + step);
            reply.addHp = healed - role.Hp;
            reply.currHp = role.Hp = healed;
        }
        return reply;
    }

    private StreamMsg ChangeTitle(C2s_ChangeTitle request)
    {
        var reply = new S2c_ChangeTitle { targetTitleId = request.targetTitleId };
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null || !role.Titles.TryGetValue(request.targetTitleId, out var expires) || Tables.Get<TitleTemplate>(request.targetTitleId) is not { } row
                || (row.Time != 0 && RelativeDates.Moved(expires, Clock()) <= Clock()))
            {
                Log.Info("local game: title " + request.targetTitleId.ToString(CultureInfo.InvariantCulture) + " is not held or has lapsed");
                return Refused(reply, ErrorType.ERROR_COMM);
            }
            role.TitleId = request.targetTitleId;
        }
        return reply;
    }

    /// <summary>The hero's maximum hit points as the sample server counts them (see the remarks on the class).</summary>
    public static float MaxHp(S2c_GameData role) => Math.Max(TableMaxHp(role), role.Hp);

    /// <summary>
    /// The maximum the level and the attribute points give, as the client sums them: physique and constitution are
    /// the level plus their points, each point worth <see cref="HpPerPoint"/>, on top of the hit-point points.
    /// </summary>
    public static float TableMaxHp(S2c_GameData role)
    {
        float Points(EAttrType type) => role.Attrs.Where(a => a.i1 == (int)type).Sum(a => a.f1);
        return Points(EAttrType.hp) + HpPerPoint * (role.Lv + Points(EAttrType.tipo) + role.Lv + Points(EAttrType.gengu));
    }

    /// <summary>
    /// Spends energy counted up to the server's clock as the client counts it (a point every regain period up to the
    /// maximum), counting anew from now; false, and nothing spent, when the role has too little.
    /// </summary>
    private bool TakeEnergy(S2c_GameData role, GameTemplate game, int cost)
    {
        var now = Clock();
        var energy = role.Energy;
        var period = game.EnergyRegainSeconds;
        if (period > 0 && energy < game.MaxEnergy)
        {
            var gained = Math.Truncate(Math.Max(0, (now - RelativeDates.Moved(role.CalEnergyTime, now)).TotalSeconds) / period);
            energy = (int)Math.Min(game.MaxEnergy, energy + gained);
        }
        cost = Math.Max(0, cost);
        if (energy < cost) return false;
        role.Energy = energy - cost;
        role.CalEnergyTime = now;
        return true;
    }

    private StreamMsg WearEquip(C2s_LoadEquip request)
    {
        var reply = new S2c_LoadEquip { newEquipId = request.equipid };
        lock (_gate)
        {
            var role = RoleOf(request);
            var entry = role?.Bags.Find(b => b.id == request.equipid);
            if (role == null || entry == null || !role.Equips.TryGetValue(entry.id, out var record) || CellOf(record) is not { } cell)
                return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            while (role.HeroEquips.Count <= cell) role.HeroEquips.Add(0);
            var last = role.HeroEquips[cell];
            role.Bags.Remove(entry);
            if (last != 0 && role.Equips.TryGetValue(last, out var old))
            {
                old.use = false;
                var back = new S_BagItem { id = old.id, tempId = old.tempId, num = 1 };
                role.Bags.Add(back);
                reply.addItems.Add(Copy(back));
                reply.lastEquipId = last;
            }
            record.use = true;
            role.HeroEquips[cell] = record.id;
            reply.currHp = role.Hp;
        }
        return reply;
    }

    private StreamMsg TakeOffEquip(C2s_UnloadEquip request)
    {
        var reply = new S2c_UnloadEquip { equipId = request.equipid, pos = request.pos };
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null || !role.Equips.TryGetValue(request.equipid, out var record) || CellOf(record) is not { } cell
                || cell >= role.HeroEquips.Count || role.HeroEquips[cell] != record.id)
                return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            if (role.Bags.Count >= role.BagCount) return Refused(reply, ErrorType.BAG_NOT_ENOUGH);
            record.use = false;
            role.HeroEquips[cell] = 0;
            var back = new S_BagItem { id = record.id, tempId = record.tempId, num = 1 };
            role.Bags.Add(back);
            reply.addItems.Add(Copy(back));
            reply.currHp = role.Hp;
        }
        return reply;
    }

    private int? CellOf(S_Equip record) => Tables.Get<EquipTemplate>(record.tempId)?.CellType is int cell and >= 0 ? cell : null;
}
