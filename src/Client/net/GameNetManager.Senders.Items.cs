/*
 * Sends the bag, equipment and store requests behind the waiting indicator, leaving the local item
 * data untouched. Items are named by long ids, which are not checked for existence here.
 */
using MsgDefine;

public sealed partial class GameNetManager
{
    public void BagExtend() => SendNetMsg(new C2s_BagExtend(), true);

    public void BagClear() => SendNetMsg(new C2s_BagClear(), true);

    public void SellItem(long id) => SendNetMsg(new C2s_BagSell { bagId = id }, true);

    /// <summary>Renames the role with the renaming card <paramref name="id"/>.</summary>
    public void ChangeName(long id, string name) => SendNetMsg(new C2s_BagUse { bagId = id, ex = name }, true);

    /// <summary>
    /// Uses the same message as ChangeName but leaves ex unset; that field alone separates the two.
    /// </summary>
    public void UseItem(long id) => SendNetMsg(new C2s_BagUse { bagId = id }, true);

    public void EquipMake(long itemId) => SendNetMsg(new C2s_EquipMake { itemid = itemId }, true);

    public void UpgradeEquip(long itemId, List<long> lucks)
        => SendNetMsg(new C2s_EquipLevelUp { equipId = itemId, lucks = lucks }, true);

    /// <summary>
    /// The first id is equipId and the second matEquipId; the type goes out as moneyType.
    /// </summary>
    public void InheritEquip(long equipId, long matEquipId, int type)
        => SendNetMsg(new C2s_EquipInherit { equipId = equipId, matEquipId = matEquipId, moneyType = type }, true);

    public void StoreExtend() => SendNetMsg(new C2s_StoreExtend(), true);

    public void StoreClear() => SendNetMsg(new C2s_StoreClear(), true);

    /// <summary>
    /// Takes a list of ids in one request, whereas StoreOut takes a single id.
    /// </summary>
    public void StoreIn(List<long> ids) => SendNetMsg(new C2s_StoreIn { itemids = ids }, true);

    public void StoreOut(long id) => SendNetMsg(new C2s_StoreOut { itemId = id }, true);
}
