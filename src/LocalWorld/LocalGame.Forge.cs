/*
 * Answers three workshop requests by checking the role, the table rows and the costs first and
 * changing the role only when they hold, so a refused request leaves its goods and levels as they
 * were. AddForgeAnswers ties each request to its handler, and each handler works under _gate from
 * finding the role to filling the reply. Bag costs go through TakeItems and Take, which gather the
 * touched stacks in a dictionary by stack id. Making and refining copy those stacks into the reply
 * at the end, when their counts are final.
 */
using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The workshop: making a piece from a book and its materials (2001), refining a piece against its refine row's
/// rate and the luck items, drawn from a generator of fixed seed (2002), and moving a refine level to a piece at
/// level 0, for silver or ingots (2003). A request the role cannot pay or that names what it does not hold is refused.
/// </summary>
public sealed partial class LocalGame
{
    /// <summary>
    /// With a fixed seed the draws repeat from one start to the next: the same refines in the same
    /// order end the same way.
    /// </summary>
    public const int ForgeSeed = 4200;
    /// <summary>
    /// The bound itself is accepted: a giving piece at 8 passes, one at 7 is refused.
    /// </summary>
    public const int InheritMinLv = 8;

    /// <summary>
    /// One generator serves the refines of every role, so a role's result also depends on how many
    /// draws came before it. RefineEquip draws while holding _gate, because Random does not support
    /// use from several threads at once.
    /// </summary>
    private readonly Random _forgeRandom = new(ForgeSeed);

    private void AddForgeAnswers()
    {
        Server.Answer<C2s_EquipMake>(C2s_EquipMake.Id, MakeEquip);
        Server.Answer<C2s_EquipLevelUp>(C2s_EquipLevelUp.Id, RefineEquip);
        Server.Answer<C2s_EquipInherit>(C2s_EquipInherit.Id, InheritEquip);
    }

    /// <summary>A refine's outcome: success raises a level; a failure drops a number of levels drawn within the row's range.</summary>
    public static (bool Success, int Lv) Refine(int lv, double rate, int downMin, int downMax, Random random)
    {
        // NextDouble lies from 0 up to but not including 1, so a rate of 1 or more always succeeds
        // and a rate of 0 or less never does.
        if (random.NextDouble() < rate) return (true, lv + 1);
        // The upper bound of Next is exclusive, hence the added 1: a range of 1 to 3 draws 1, 2 or
        // 3. A range without width gives downMin and uses no draw.
        var drop = downMax <= downMin ? downMin : random.Next(downMin, downMax + 1);
        // The level stops at 0 and a negative drop counts as none: level 2 with a drop of 3 ends
        // at 0, with a drop of -1 it stays 2.
        return (false, Math.Max(0, lv - Math.Max(0, drop)));
    }

    private StreamMsg MakeEquip(C2s_EquipMake request)
    {
        var reply = new S2c_EquipMake();
        lock (_gate)
        {
            var role = RoleOf(request);
            // The request names a bag entry, not an item row. The entry's tempId leads to the
            // book's row, and that row's IntParam names the piece to make.
            var book = role?.Bags.Find(b => b.id == request.itemid && b.num > 0);
            var row = book == null ? null : Tables.Get<ItemTemplate>(book.tempId);
            if (role == null || row == null || row.Type != (int)EItemType.equipbook || Tables.Get<EquipTemplate>(row.IntParam) == null)
            {
                Log.Info("local game: " + request.itemid.ToString(CultureInfo.InvariantCulture) + " is not a book the role holds");
                return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            }
            if (role.Gold < row.MakeTakeGold) return Refused(reply, ErrorType.GOLD_NOT_ENOUGH);
            // HeldCount adds up all stacks of a material, so a need of 5 is met by stacks of 3 and
            // 2.
            if (row.Items.Any(m => HeldCount(role, m.i1) < m.i2)) return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            var changed = new Dictionary<long, S_BagItem>();
            Take(role, book!, 1, changed);
            foreach (var m in row.Items) TakeItems(role, m.i1, m.i2, changed);
            role.Gold -= row.MakeTakeGold;
            Give(role, row.IntParam, 1, reply.addItems, reply.updateItems, reply.addEquips);
            reply.newEquipId = row.IntParam;
            reply.currGold = role.Gold;
            // Copied after the last Take, so a stack charged twice is listed once from here, with
            // its final count.
            reply.updateItems.AddRange(changed.Values.Select(Copy<S_BagItem>));
        }
        return reply;
    }

    private StreamMsg RefineEquip(C2s_EquipLevelUp request)
    {
        var reply = new S2c_EquipLevelUp();
        lock (_gate)
        {
            var role = RoleOf(request);
            var piece = role != null && role.Equips.TryGetValue(request.equipId, out var p) ? p : null;
            var equip = piece == null ? null : Tables.Get<EquipTemplate>(piece.tempId);
            // The row of the piece's present level holds the costs, rate and drop range of the
            // step to the next one.
            var lv = equip == null ? null : StrongRow(equip.CellType, piece!.lv);
            if (role == null || piece == null || equip == null || lv == null)
            {
                Log.Info("local game: piece " + request.equipId.ToString(CultureInfo.InvariantCulture) + " is not the role's");
                return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            }
            if (lv.NextMatId == 0 || piece.lv >= equip.MaxStrongLv) return Refused(reply, ErrorType.MAX_LV);
            // Lucks are named by bag entry id; an id that is not held becomes null here and is
            // refused below.
            var lucks = request.lucks.Select(id => role.Bags.Find(b => b.id == id && b.num > 0)).ToList();
            // A repeated id is refused because one unit is charged for each id, and every luck's
            // item must be listed in the level's row.
            if (HeldCount(role, lv.NextMatId) < lv.NextMatNum || request.lucks.Distinct().Count() != request.lucks.Count
                || lucks.Any(l => l == null || !lv.NextLuckIds.Contains(l.tempId)))
                return Refused(reply, ErrorType.ITEM_NOT_ENOUGH);
            var changed = new Dictionary<long, S_BagItem>();
            // Materials and lucks are spent before the draw, so a failed refine costs as much as a
            // successful one.
            TakeItems(role, lv.NextMatId, lv.NextMatNum, changed);
            var rate = (double)lv.Rate;
            foreach (var luck in lucks)
            {
                // Each luck adds its row's FloatParam to the rate: 0.5 with two lucks of 0.1 gives
                // 0.7.
                rate += Tables.Get<ItemTemplate>(luck!.tempId)?.FloatParam ?? 0;
                Take(role, luck, 1, changed);
            }
            (reply.success, piece.lv) = Refine(piece.lv, rate, lv.DownMinLv, lv.DownMaxLv, _forgeRandom);
            reply.updateEquip = Copy<S_Equip>(piece);
            reply.updateItems.AddRange(changed.Values.Select(Copy<S_BagItem>));
        }
        return reply;
    }

    private StreamMsg InheritEquip(C2s_EquipInherit request)
    {
        var reply = new S2c_EquipInherit();
        lock (_gate)
        {
            var role = RoleOf(request);
            S_Equip? need = null, giving = null;
            // When ok is true both pieces were found and are distinct objects, which is what the
            // null-forgiving marks below rely on.
            var ok = role != null && role.Equips.TryGetValue(request.equipId, out need) && role.Equips.TryGetValue(request.matEquipId, out giving)
                     && need != giving;
            var needRow = ok ? Tables.Get<EquipTemplate>(need!.tempId) : null;
            var givingRow = ok ? Tables.Get<EquipTemplate>(giving!.tempId) : null;
            // The price comes from the giving piece's cell type and present level, so it must be
            // read before the levels change hands.
            var price = givingRow == null ? null : StrongRow(givingRow.CellType, giving!.lv);
            if (role == null || needRow == null || givingRow == null || price == null || need!.lv != 0 || giving!.lv < InheritMinLv
                || needRow.CellType != givingRow.CellType || request.moneyType is not (0 or 1))
            {
                Log.Info("local game: pieces " + request.equipId.ToString(CultureInfo.InvariantCulture) + " and " + request.matEquipId.ToString(CultureInfo.InvariantCulture) + " cannot inherit");
                return Refused(reply, ErrorType.ERROR_COMM);
            }
            if (request.moneyType == 0)
            {
                if (role.Gold < price.InheritTakeGold) return Refused(reply, ErrorType.GOLD_NOT_ENOUGH);
                role.Gold -= price.InheritTakeGold;
            }
            else
            {
                if (role.Stone < price.InheritTakeStone) return Refused(reply, ErrorType.STONE_NOT_ENOUGH);
                role.Stone -= price.InheritTakeStone;
            }
            (need.lv, giving.lv) = (giving.lv, 0);
            reply.currGold = role.Gold;
            reply.currStone = role.Stone;
            reply.updateEquips.Add(Copy<S_Equip>(need));
            reply.updateEquips.Add(Copy<S_Equip>(giving));
        }
        return reply;
    }

    /// <summary>
    /// Gives null when the table has no row for the pair; refining and inheriting both refuse in
    /// that case.
    /// </summary>
    private EquipStrongTemplate? StrongRow(int cellType, int lv) => Tables.All<EquipStrongTemplate>().Find(r => r.CellType == cellType && r.StrongLv == lv);

    private static int HeldCount(S2c_GameData role, int itemId) => role.Bags.Where(b => b.tempId == itemId).Sum(b => b.num);

    /// <summary>Takes a count of an item from the role's stacks in bag order; a stack used up leaves the bag.</summary>
    private static void TakeItems(S2c_GameData role, int itemId, int count, Dictionary<long, S_BagItem> changed)
    {
        // The list is a snapshot, since Take may remove a stack from role.Bags during the loop.
        // Taking 5 from stacks of 3 and 4 removes the first and leaves 2 in the second. A shortage
        // is not reported, so callers compare HeldCount first.
        foreach (var stack in role.Bags.Where(b => b.tempId == itemId).ToList())
        {
            if (count <= 0) break;
            var n = Math.Min(count, stack.num);
            Take(role, stack, n, changed);
            count -= n;
        }
    }

    private static void Take(S2c_GameData role, S_BagItem stack, int n, Dictionary<long, S_BagItem> changed)
    {
        stack.num -= n;
        if (stack.num <= 0) role.Bags.Remove(stack);
        // A used-up stack is recorded too, so the reply carries it with a count of 0 although it
        // has left the bag.
        changed[stack.id] = stack;
    }

}
