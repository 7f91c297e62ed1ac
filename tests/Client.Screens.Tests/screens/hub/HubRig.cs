using Engine;
using KelFramework;
using LocalWorld;
using TestKit;
using Tests.Entry;
using Tests.Startup;

namespace Tests.Hub;

/// <summary>A role logged in through the login screens and standing on the map with the hub shown.</summary>
public sealed class HubRig : IDisposable
{
    public LoginRig R { get; } = new();
    public UiDriver Ui => R.Ui;
    public StartupWorld W => R.W;
    public LoopConnection Peer => W.Services.Game.Server.Connections[^1];
    public static UIMain Hub => Mgrs.UiMgr.GetUI<UIMain>()!;
    public static RoleModel Role => Mgrs.ModelMgr.GetModel<RoleModel>()!;

    public static bool Shown<T>() where T : UIBase => LoginRig.Shown<T>();

    /// <summary>Logs in with the account (its last role) and waits for the hub on the map.</summary>
    public HubRig Enter(string account = "oldhero1", string password = "return123")
    {
        R.Boot();
        R.LogInToServers(account, password);
        R.Press(UILogin.IdEnterPanel, "btn_enterGame");
        W.Until(() => Shown<UISelect>(), "role choice");
        if (R.Select.curSelect == null)
        {
            var slot = R.Select.selections.First(s => s.ObjectParam is MsgDefine.dto_role);
            Ui.Click(slot.GetComponentFromList("tog_select")!);
        }
        Ui.Click(R.Element(R.Select, UISelect.IdEnter));
        UntilHub();
        return this;
    }

    public void UntilHub()
    {
        try
        {
            W.Until(() => Shown<UIMain>() && MapManager.MainHero != null && !W.Dialogs.WaitShown, "the hub on the map");
            W.UntilItemsInPlace();
        }
        catch (TimeoutException)
        {
            throw new InvalidOperationException($"main {Shown<UIMain>()} hero {MapManager.MainHero != null} select {Shown<UISelect>()} "
                + string.Join(" | ", W.T.Log.Lines.TakeLast(8).Select(l => l.Text)));
        }
    }

    public void Until(Func<bool> done, string what) => W.Until(done, what);

    /// <summary>The login data the local game answers for the role now; pushed, it loads the map again.</summary>
    public MsgDefine.S2c_GameData LoginData(string roleId)
    {
        var request = new MsgDefine.C2s_GameData { roleId = roleId, _userId = GameModel.UserId };
        return (MsgDefine.S2c_GameData)W.Services.Game.Server.AnswerOf(MsgDefine.C2s_GameData.Id)!(request)!;
    }

    /// <summary>Waits until the server has read all the client sent so far: a request not sent by now is not on its way.</summary>
    public void Heard() => W.UntilHeard(Peer);

    /// <summary>Taps the map at a world point and waits until the hero stands still.</summary>
    public void WalkTo(System.Numerics.Vector2 at)
    {
        var s = W.T.World.MainCamera!.WorldToScreen(new System.Numerics.Vector3(at, 0));
        W.T.World.Input.Tap(new System.Numerics.Vector2(s.X, s.Y));
        W.T.Frame();
        var ctrl = MapManager.MainHero!.Ctrl!;
        W.Until(() => !ctrl.IsMoving && !ctrl.seeker!.IsWaiting, "the hero standing still");
    }

    public SceneObject Element<T>(int id) where T : UIBase => Ui.Find(Mgrs.UiMgr.GetUI<T>()!, id);

    public void Press<T>(int id) where T : UIBase => Ui.Click(Element<T>(id));

    /// <summary>Whether each of the hub's red points is lit, in the hub's order.</summary>
    public bool[] Points() => Ui.Find(Hub, UIMain.IdRedPoints).GetComponent<UIParams>()!.ListParam.Select(p => p.ActiveSelf).ToArray();

    public IReadOnlyList<(string Text, Color Color)> Toasts => W.Dialogs.Toasts;

    public void Dispose() => R.Dispose();
}
