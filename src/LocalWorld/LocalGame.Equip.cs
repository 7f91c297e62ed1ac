/*
 * Moves equipment between the bag and the hero's worn cells. Each piece keeps its record in
 * role.Equips; a bag entry or a HeroEquips cell refers to it by the same id, and 0 marks an empty
 * cell. Both handlers finish their checks before changing anything, under _gate, and CellOf
 * decides which cell a piece belongs to.
 */
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// Wearing (1907) and taking off (1908) a piece: the piece moves between the bag and the hero's cell of its type, a
/// piece worn there before comes back to the bag, and the reply carries the role's hit points.
/// </summary>
public sealed partial class LocalGame
{
    private void AddEquipAnswers()
    {
        Server.Answer<C2s_LoadEquip>(C2s_LoadEquip.Id, WearEquip);
        Server.Answer<C2s_UnloadEquip>(C2s_UnloadEquip.Id, TakeOffEquip);
    }

    private StreamMsg WearEquip(C2s_LoadEquip request)
    {
        var reply = new S2c_LoadEquip { newEquipId = request.equipid };
        lock (_gate)
        {
            var role = RoleOf(request);
            var entry = role?.Bags.Find(b => b.id == request.equipid);
            // The piece must lie in the bag, have a record and have a cell; all is checked before
            // the first change.
            if (role == null || entry == null || !role.Equips.TryGetValue(entry.id, out var record) || CellOf(record) is not { } cell)
                return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            while (role.HeroEquips.Count <= cell) role.HeroEquips.Add(0);
            // The padding above makes this index valid: with 2 cells and cell 4 it adds three
            // zeros.
            var last = role.HeroEquips[cell];
            // Removing the new piece first frees the place the old one takes, so a swap needs no
            // room check.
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

    /// <summary>
    /// The cell comes from the piece's template; the request's pos is only echoed.
    /// </summary>
    private StreamMsg TakeOffEquip(C2s_UnloadEquip request)
    {
        var reply = new S2c_UnloadEquip { equipId = request.equipid, pos = request.pos };
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null || !role.Equips.TryGetValue(request.equipid, out var record) || CellOf(record) is not { } cell
                || cell >= role.HeroEquips.Count || role.HeroEquips[cell] != record.id)
                return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            // Unlike a swap, this makes the bag one entry longer, so a full bag refuses.
            if (role.Bags.Count >= role.BagCount) return Refused(reply, ErrorType.BAG_NOT_ENOUGH);
            record.use = false;
            role.HeroEquips[cell] = 0;
            // Keeps the record's id, by which WearEquip finds the piece again.
            var back = new S_BagItem { id = record.id, tempId = record.tempId, num = 1 };
            role.Bags.Add(back);
            reply.addItems.Add(Copy(back));
            reply.currHp = role.Hp;
        }
        return reply;
    }

    /// <summary>
    /// Null for a missing row or a negative cell type, which both handlers refuse; 0 is a valid
    /// cell.
    /// </summary>
    private int? CellOf(S_Equip record) => Tables.Get<EquipTemplate>(record.tempId)?.CellType is int cell and >= 0 ? cell : null;
}
