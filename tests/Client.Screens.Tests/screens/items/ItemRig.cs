using Engine;
using KelFramework;
using LocalWorld;
using TestKit;
using Tests.Hub;

namespace Tests.Items;

/// <summary>
/// The bag role of the sample game (account bagger01, role 20040) on the map with the hub shown: a bag of 45
/// cells holding one item of every kind the item screens branch on, worn and unworn pieces, a stack of one.
/// </summary>
public sealed class ItemRig : IDisposable
{
    public const string Account = "bagger01";
    public const long Potions = 1001, LastPotion = 1002, Iron = 1003, PalmBook = 1004, Cloth = 1005, Package = 1006, Knots = 1007,
        RenameToken = 1008, Bane = 1009, Luck = 1010, InnerBook = 1011, LightBook = 1012, Herbs = 1013, Sword = 1014, Greaves = 1015,
        WornSword = 2001, WornBracers = 2002;

    public HubRig H { get; } = new();
    public UiDriver Ui => H.Ui;
    public LoopGameServer Server => H.W.Services.Game.Server;
    public static BagModel Bag => Mgrs.ModelMgr.GetModel<BagModel>()!;
    public static UIItemTip Tip => Mgrs.UiMgr.GetUI<UIItemTip>()!;
    public static UIChooseItem Chooser => Mgrs.UiMgr.GetUI<UIChooseItem>()!;
    public IReadOnlyList<(string Text, Color Color)> Toasts => H.Toasts;

    public ItemRig Enter()
    {
        H.Enter(Account);
        return this;
    }

    /// <summary>The bag item of that id as the bag model builds it, or a worn piece.</summary>
    public static ItemEntity Item(long id) => Bag.GetItems().Find(i => i.Id == id) ?? Bag.GetEquipById(id) ?? throw new InvalidOperationException("no item " + id);

    public SceneObject TipPart(int id) => Ui.Find(Tip, id);

    public bool Shown(int id) => TipPart(id).ActiveInHierarchy;

    public string TipText(int id) => UiDriver.Text(TipPart(id));

    public int Sent(int msgId) => H.Peer.Frames.Count(f => f.MsgId == msgId);

    /// <summary>The <paramref name="nth"/> request of that id (from 1), once the server has it.</summary>
    public T SentRequest<T>(int msgId, int nth = 1) where T : StreamMsg
    {
        Until(() => Sent(msgId) >= nth, "request " + msgId);
        return H.Peer.Frames.Where(f => f.MsgId == msgId).ElementAt(nth - 1).ReadRequest<T>();
    }

    public void Until(Func<bool> done, string what) => H.Until(done, what);

    public void Dispose() => H.Dispose();
}
