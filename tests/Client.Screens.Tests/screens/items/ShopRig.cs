using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Items;

/// <summary>
/// The shopper's role on the hub against the sample game: 300 silver, 25 ingots, 40 school credit, 60 duel points;
/// one of goods 4100 bought today and one of 4101 on an earlier day; a VIP card running twelve days more, not
/// signed in today, 6 recharged today with award 1 taken, 30 in total with award 2 taken.
/// </summary>
public sealed class ShopRig : IDisposable
{
    public HubRig H { get; } = new();
    public UiDriver Ui => H.Ui;
    public LocalGame Game => H.W.Services.Game;
    public S2c_GameData ServerRole => Game.World.Roles[RoleModel.RoleId];
    public static RoleModel Role => HubRig.Role;
    public static ShopModel Shop => Mgrs.ModelMgr.GetModel<ShopModel>()!;
    public static UIItemBuy Buy => Mgrs.UiMgr.GetUI<UIItemBuy>()!;
    public IReadOnlyList<(string Text, Color Color)> Toasts => H.Toasts;
    public IEnumerable<string> Red => Toasts.Where(t => t.Color == Color.red).Select(t => t.Text);

    /// <summary>The shopper's role without its VIP card (role 20045).</summary>
    public const string NoCard = "shopper45";

    /// <summary>Logs in as the shopper; "shopper02" is the same role holding the shop's guide.</summary>
    public ShopRig Enter(string account = "shopper01")
    {
        H.Enter(account, "return123");
        return this;
    }

    public static ShopTemplate Row(int id) => Mgrs.TableMgr.Get<ShopTemplate>(id)!;

    public SceneObject Find(UIBase screen, int id) => Ui.Find(screen, id);

    public string Text(UIBase screen, int id) => UiDriver.Text(Ui.Find(screen, id));

    /// <summary>The requests of one id the client sent, oldest first.</summary>
    public List<PeerFrame> Sent(int msgId) => H.Peer.Frames.Where(f => f.MsgId == msgId).ToList();

    public void Until(Func<bool> done, string what) => H.Until(done, what);

    /// <summary>Waits for the reply to what was just sent, the waiting indicator gone, and for whatever came with it.</summary>
    public void Settle()
    {
        H.Until(() => !H.W.Dialogs.WaitShown, "the reply");
        H.W.UntilHandled(H.Peer);
    }

    public void Dispose() => H.Dispose();
}
