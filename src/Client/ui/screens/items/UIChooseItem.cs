/// <summary>The item choice screen: its model is the list of items to choose from, its named value "type" the purpose.</summary>
public sealed class UIChooseItem : UIBase
{
    public enum EChooseType
    {
        Equip = 0,
        Item = 1,
        Only = 2,
        GiveGift = 3,
        Plot = 4,
    }

    public const string TypeKey = "type";
    public const string NpcIdKey = "npcid";
    public const string RoleIdKey = "roleId";
    public const string HateTypeKey = "hateType";

    public List<ItemEntity> Items => ViewModel as List<ItemEntity> ?? new List<ItemEntity>();

    public EChooseType? ChooseType => ViewData[TypeKey] is EChooseType t ? t : null;
}
