/// <summary>The item chooser: its model is the list of items offered, with the named values "npcid" and "type".</summary>
public sealed class UIChooseItem : UIBase
{
    public const string NpcIdKey = "npcid";
    public const string TypeKey = "type";

    /// <summary>The item type of gifts for characters.</summary>
    public const int GiftItemType = 22;

    public enum EChooseType
    {
        GiveGift = 3,
    }

    public IReadOnlyList<ItemEntity> Items => ViewModel as List<ItemEntity> ?? new List<ItemEntity>();
}
