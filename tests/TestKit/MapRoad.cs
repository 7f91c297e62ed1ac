using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using TestKit;
using Tests.Startup;

namespace Tests.Map;

/// <summary>A client booted against the local services and the sample game, logged in and entering a role's map.</summary>
public sealed class MapRoad : IDisposable
{
    public StartupWorld W { get; }

    /// <param name="storesOnDisk">The settings and secrets in the real file stores.</param>
    public MapRoad(bool storesOnDisk = false) => W = new StartupWorld(storesOnDisk: storesOnDisk);
    public TraceLog Trace { get; private set; } = null!;
    public List<float> LoadingShown { get; } = new();

    public TestWorld T => W.T;
    public LocalGame Game => W.Services.Game;
    public MapManager Map => MsgCenter.Instance.GetManager<MapManager>()!;
    public Hero Hero => MapManager.MainHero!;
    public Vector2 HeroPos => new(Hero.Owner.Position.X, Hero.Owner.Position.Y);
    public UIMain Hub => Mgrs.UiMgr.GetUI<UIMain>()!;

    /// <summary>The fog calls of one fog kind on the trace, as "CreateFog(path)" and "SaveFog(folder, name)".</summary>
    public IReadOnlyList<string> FogCalls(string fogType)
        => Trace.Of("op").Where(s => s.StartsWith("op " + fogType + ".", StringComparison.Ordinal)).Select(s => s[(4 + fogType.Length)..]).ToList();

    public static bool Shown<T>() where T : UIBase => Mgrs.UiMgr.GetUI<T>()!.Owner.ActiveInHierarchy;

    /// <summary>Logs in with the account and waits for role choice or creation.</summary>
    public MapRoad Login(string account = "oldhero1", string password = "return123")
    {
        W.Boot();
        W.UntilLogin();
        return LoginAgain(account, password);
    }

    /// <summary>Logs in again at the login screen shown and waits for role choice or creation.</summary>
    public MapRoad LoginAgain(string account = "oldhero1", string password = "return123")
    {
        Trace = new TraceLog();
        var login = Mgrs.UiMgr.GetUI<UILogin>()!;
        login.Login(account, password);
        W.Until(() => login.ServerChoiceOpen, "the server choice");
        login.EnterGame();
        W.Until(() => Shown<UISelect>() || Shown<UICreate>(), "role choice or creation");
        return this;
    }

    /// <summary>Chooses the sample role and waits until its map runs behind the hub.</summary>
    public MapRoad EnterRole(string roleId = "20001")
    {
        Mgrs.UiMgr.GetUI<UISelect>()!.Enter(roleId);
        UntilMapRuns(() => Shown<UIMain>());
        return this;
    }

    /// <summary>Steps frames, noting what the loading screen shows, until the map runs and <paramref name="open"/> holds.</summary>
    public void UntilMapRuns(Func<bool> open)
    {
        var loading = Mgrs.UiMgr.GetUI<UILoading>()!;
        W.Until(() =>
        {
            if (loading.Owner.ActiveInHierarchy) LoadingShown.Add(loading.Progress);
            return MapManager.MainHero != null && !loading.Owner.ActiveInHierarchy && open();
        }, "the map running");
        W.UntilItemsInPlace();
    }

    /// <summary>Moves by the sample game's record, oldest first, of one message id.</summary>
    public List<LocalMove> Moves(int msgId) => Game.Moves.Where(m => m.MsgId == msgId).ToList();

    /// <summary>Waits until the sample game has heard <paramref name="count"/> moves of the id.</summary>
    public void UntilMoves(int msgId, int count) => W.Until(() => Moves(msgId).Count >= count, count + " moves " + msgId);

    /// <summary>Waits until the sample game has read, and answered, all the client sent so far.</summary>
    public void Heard() => W.UntilHeard(Game.Server.Connections[^1]);

    /// <summary>Taps the screen over a world point with the mouse.</summary>
    public void TapWorld(Vector2 world)
    {
        var cam = T.World.MainCamera!;
        var s = cam.WorldToScreen(new Vector3(world, 0));
        TapScreen(new Vector2(s.X, s.Y));
    }

    /// <summary>Taps a screen point with the mouse and steps the frame that handles the tap.</summary>
    public void TapScreen(Vector2 screen)
    {
        T.World.Input.Tap(screen);
        T.Frame();
    }

    /// <summary>
    /// Pushes frames through the sample game's latest connection and waits, without stepping frames, until the client
    /// holds them all: they are handed on one a frame, from the next frame on.
    /// </summary>
    public void Queue(params Func<LoopConnection, bool>[] pushes)
    {
        var peer = Game.Server.Connections[^1];
        StartupWorld.UntilQueued(pushes.Length, () =>
        {
            foreach (var push in pushes) push(peer);
        });
    }

    /// <summary>Presses the hub's item button, which opens the dialogue on the item the hero stands on.</summary>
    public UITalk Talk()
    {
        W.Dialogs.Driver.Click(Hub.View!.GetElementById(UIMain.IdMapTrigger)!.Owner);
        return Mgrs.UiMgr.GetUI<UITalk>()!;
    }

    /// <summary>Opens the dialogue and presses its shown entry of that label.</summary>
    public void Pick(string label)
    {
        var talk = Talk();
        var entry = talk.Menus.FirstOrDefault(m => m.Owner.ActiveInHierarchy && m.GetComponent<UITextFit>()?.Text == label)
                    ?? throw new InvalidOperationException("the dialogue shows no entry " + label);
        W.Dialogs.Driver.Click(entry.Owner);
    }

    /// <summary>The screens <see cref="OpenFromHub"/> opens, by name; "none" leaves the hub alone.</summary>
    public static readonly string[] HubScreens =
        { "none", "bag", "warehouse", "mail", "character", "shop", "pay", "skills", "dialogue", "trace", "rankings", "chat" };

    /// <summary>Opens one of <see cref="HubScreens"/> as a player does and waits until it shows and the loads settle.</summary>
    public UIBase? OpenFromHub(string screen)
    {
        var ui = W.Dialogs.Driver;
        void Press(int id) => ui.Click(Hub.View!.GetElementById(id)!.Owner);
        UIBase? shown = null;
        switch (screen)
        {
            case "none": break;
            case "bag": Press(UIMain.IdBag); shown = Screen<UIBag>(); break;
            case "warehouse": shown = Screen<UIWareHouse>(); shown.OpenWindow(null); break;
            case "mail": Press(UIMain.IdMail); shown = Screen<UIEmail>(); break;
            case "character": Press(UIMain.IdCharacter); shown = Screen<UICharacter>(); break;
            case "shop": Press(UIMain.IdShop); shown = Screen<UIShop>(); break;
            case "pay": Press(UIMain.IdPay); shown = Screen<UIPay>(); break;
            case "skills":
                Press(UIMain.IdCharacter);
                var character = Screen<UICharacter>();
                ui.Click(character._toggles[1].Owner);
                shown = character;
                break;
            case "dialogue":
                TapWorld(new Vector2(12, 12.5f));
                UntilStill();
                W.Until(() => Hub.TriggerItem is MapItemNpc, "the item button beside an npc");
                Talk();
                shown = Screen<UITalk>();
                break;
            case "trace": Press(UIMain.IdTrace); shown = Screen<UITrace>(); break;
            case "rankings": Press(UIMain.IdRanking); shown = Screen<UIRank>(); break;
            case "chat": Press(UIMain.IdChat); shown = Screen<UIChat>(); break;
            default: throw new ArgumentException("no hub screen " + screen, nameof(screen));
        }
        var open = shown;
        W.Until(() => (open == null || open.Owner.ActiveInHierarchy) && Mgrs.AssetMgr.IsIdle && Mgrs.UiMgr.GetUI<UIWait>() is not { IsWaiting: true },
            screen + " shown");
        return shown;
    }

    private static T Screen<T>() where T : UIBase => Mgrs.UiMgr.GetUI<T>()!;

    /// <summary>Steps frames until the hero stands still.</summary>
    public void UntilStill()
    {
        var ctrl = Hero.Ctrl!;
        W.T.PumpUntil(() => !ctrl.IsMoving && !ctrl.seeker!.IsWaiting, maxFrames: 900, what: "the hero standing still");
    }

    public void Dispose()
    {
        Trace?.Dispose();
        W.Dispose();
    }
}

/// <summary>A test that starts with the sample role on its map.</summary>
public abstract class OnTheMap : IDisposable
{
    protected readonly MapRoad _r = new();

    protected OnTheMap() => _r.Login().EnterRole();

    public void Dispose() => _r.Dispose();
}
