/*
 * Keeps the warehouse list and the bag list of a role in step while entries move between them. An
 * entry lives in one of the two lists, and a piece's equipment record sits in the matching
 * dictionary under the entry's id, so both must move together. Each handler takes the shared gate,
 * makes its checks before it moves anything, and fills the reply from the role's state after the
 * change.
 */
using System.Globalization;
using Engine;
using KelFramework;
using MsgDefine;

namespace LocalWorld;

/// <summary>
/// The warehouse: extended for ingots up to the game row's most (3101), tidied as the bag is (3102), bag entries
/// put in within the free room (3103: storable items only, pieces with their records) and an entry taken out within
/// the bag's room (3104).
/// </summary>
public sealed partial class LocalGame
{
    private void AddWarehouseAnswers()
    {
        Server.Answer<C2s_StoreExtend>(C2s_StoreExtend.Id, ExtendStore);
        Server.Answer<C2s_StoreClear>(C2s_StoreClear.Id, TidyStore);
        Server.Answer<C2s_StoreIn>(C2s_StoreIn.Id, PutInStore);
        Server.Answer<C2s_StoreOut>(C2s_StoreOut.Id, TakeOutOfStore);
    }

    private StreamMsg ExtendStore(C2s_StoreExtend request)
    {
        var reply = new S2c_StoreExtend();
        lock (_gate)
        {
            var role = RoleOf(request);
            var game = GameRow;
            if (role == null || game == null) return Refused(reply, ErrorType.ERROR_COMM);
            // The count goes in by reference so that the purchase can raise it in place. A
            // non-null result is the reason for refusal, while null lets the reply report the new
            // count and the ingots left.
            if (BuyRoom(role, ref role.StoreCount, game.StoreMaxNum, game.StoreExTakeStone, game.StoreEveryExNum, ErrorType.MAX_STORE_COUNT) is { } refusal)
                return Refused(reply, refusal);
            reply.storeCount = role.StoreCount;
            reply.currStone = role.Stone;
        }
        return reply;
    }

    private StreamMsg TidyStore(C2s_StoreClear request)
    {
        var reply = new S2c_StoreClear();
        lock (_gate)
        {
            var role = RoleOf(request);
            if (role == null) return Refused(reply, ErrorType.ERROR_COMM);
            // The key lookup tells the tidying which entries have an equipment record. Those
            // records are not rekeyed here, so such entries must keep their ids.
            role.Stores = Tidied(role.Stores, role.StoreEquips.ContainsKey);
            reply.items = role.Stores.Select(b => Copy(b)).ToList();
        }
        return reply;
    }

    /// <summary>All the entries or none: each must be a storable entry of the bag, named once, and all must fit the free room.</summary>
    private StreamMsg PutInStore(C2s_StoreIn request)
    {
        var reply = new S2c_StoreIn();
        lock (_gate)
        {
            var role = RoleOf(request);
            // Ids 5, 5 give one distinct id out of two and are refused; otherwise one entry would
            // be stored twice.
            if (role == null || request.itemids.Count == 0 || request.itemids.Distinct().Count() != request.itemids.Count) return Refused(reply, ErrorType.ERROR_COMM);
            // An id not in the bag yields null, which the next check turns into a refusal of the
            // whole request.
            var entries = request.itemids.Select(id => role.Bags.Find(b => b.id == id)).ToList();
            if (entries.Any(e => e == null || Tables.Get<ItemTemplate>(e.tempId) is not { CanInStore: 1 }))
            {
                Log.Info("local game: a put-in names an entry that is not a storable one of the bag");
                return Refused(reply, ErrorType.ERROR_COMM);
            }
            // With 20 places, 18 of them used, three entries are refused because only two fit.
            if (role.StoreCount - role.Stores.Count < entries.Count) return Refused(reply, ErrorType.STORE_NOT_ENOUGH);
            foreach (var entry in entries.OfType<S_BagItem>())
            {
                role.Bags.Remove(entry);
                role.Stores.Add(entry);
                reply.storeAddItems.Add(Copy(entry));
                reply.removeItems.Add(entry.id);
                // Entries without an equipment record are finished here; for a piece, the record
                // removed is filed under the same id in the warehouse.
                if (!role.Equips.Remove(entry.id, out var piece)) continue;
                role.StoreEquips[entry.id] = piece;
                reply.storeAddEquips.Add(Copy(piece));
            }
        }
        return reply;
    }

    private StreamMsg TakeOutOfStore(C2s_StoreOut request)
    {
        var reply = new S2c_StoreOut();
        lock (_gate)
        {
            var role = RoleOf(request);
            var entry = role?.Stores.Find(s => s.id == request.itemId);
            if (role == null || entry == null)
            {
                Log.Info("local game: no stored entry " + request.itemId.ToString(CultureInfo.InvariantCulture));
                return Refused(reply, ErrorType.ERROR_COMM);
            }
            // One entry needs one place: with 30 places, 29 entries pass and 30 are refused,
            // before either list changes.
            if (role.Bags.Count >= role.BagCount) return Refused(reply, ErrorType.BAG_NOT_ENOUGH);
            role.Stores.Remove(entry);
            role.Bags.Add(entry);
            reply.bagAddItems.Add(Copy(entry));
            reply.removeItems.Add(entry.id);
            if (role.StoreEquips.Remove(entry.id, out var piece))
            {
                role.Equips[entry.id] = piece;
                reply.bagAddEquips.Add(Copy(piece));
            }
        }
        return reply;
    }
}
