using System.Globalization;
using Engine;
using KelFramework;
using LocalWorld;
using TestKit;
using Tests.Map;
using Tests.Startup;

namespace Tests.Sdk;

/// <summary>
/// A client of one channel against the local services, with the native, store and analytics doubles and the
/// build settings the local services expect. The store is ready unless a test says otherwise.
/// </summary>
public sealed class ChannelRoad : IDisposable
{
    public MapRoad R { get; }
    public RecordingNativeBridge Native { get; } = new();
    public RecordingStorePurchases Store { get; } = new() { SetupFails = null };
    public RecordingAnalytics Analytics { get; } = new();

    private readonly int _sid;

    /// <param name="storesOnDisk">The settings and secrets in the real file stores.</param>
    public ChannelRoad(int sid, bool storesOnDisk = false)
    {
        R = new MapRoad(storesOnDisk);
        _sid = sid;
        W.Config(Services.ConfigText(sid: sid));
        Services.Http.ExpectedSid = sid.ToString(CultureInfo.InvariantCulture);
        W.T.Resources.PutText(BuildSettings.ResourceName, Services.BuildText());
        var platform = W.T.World.Platform;
        // The phone's store purchase of the iOS build.
        platform.Native = Native.AddClass(SdkIos.NativeClass);
        platform.Aggregator = Native;
        platform.Store = Store;
        platform.Analytics = Analytics;
    }

    public StartupWorld W => R.W;
    public LocalServices Services => W.Services;
    public LoopWeChat WeChat => Services.WeChat;
    public LoopPayService Pay => Services.Pay;
    public DialogProbe Dialogs => W.Dialogs;
    public ISdk Sdk => Mgrs.SdkMgr.Sdk!;
    public static UILogin Login => Mgrs.UiMgr.GetUI<UILogin>()!;
    public IReadOnlyList<(string Text, Color Color)> Red => Dialogs.Toasts.Where(t => t.Color == Color.red).ToList();

    /// <summary>The log lines so far, of every level.</summary>
    public IEnumerable<string> LogText => W.T.Log.Lines.Select(l => l.Text);

    /// <summary>Boots up to the login screen.</summary>
    public ChannelRoad Boot()
    {
        W.Boot();
        W.UntilLogin();
        return this;
    }

    /// <summary>The native side answers each "Login" with a fresh code of the player, as the WeChat app hands it over.</summary>
    public ChannelRoad CodeOnLogin(Func<string>? code = null)
    {
        Native.On("Login", _ =>
        {
            Native.Answer("__SdkAndroid", "OnLogin", code?.Invoke() ?? WeChat.CodeFor(WeChat.Player));
            return null;
        });
        return this;
    }

    /// <summary>Tokens of the player remembered by an earlier run.</summary>
    public (string Access, string Refresh) Remembered()
    {
        var (access, refresh) = WeChat.Issue(WeChat.Player);
        W.T.Secrets.Set(SdkAndroid.OpenIdKey, WeChat.Player.OpenId);
        W.T.Secrets.Set(SdkAndroid.AccessTokenKey, access);
        W.T.Secrets.Set(SdkAndroid.RefreshTokenKey, refresh);
        return (access, refresh);
    }

    /// <summary>The WeChat login as the login screen's WeChat button starts it, up to the enter-game panel.</summary>
    public ChannelRoad WeChatLogin()
    {
        Sdk.Login();
        W.Until(() => Login.ServerChoiceOpen, "the enter-game panel");
        return this;
    }

    /// <summary>From the enter-game panel, a new role created and its map running behind the hub.</summary>
    public ChannelRoad CreateRole()
    {
        Login.EnterGame();
        W.Until(() => MapRoad.Shown<UICreate>(), "role creation");
        Mgrs.UiMgr.GetUI<UICreate>()!.Create(2, 1, "新侠客");
        // A new role opens on the opening text.
        R.UntilMapRuns(() => MapRoad.Shown<UIStart>() || MapRoad.Shown<UIMain>());
        return this;
    }

    /// <summary>Steps frames until the condition holds and every HTTP answer has reached the world, then a few more.</summary>
    public void Settle(Func<bool> done, string what)
    {
        W.Until(() => done() && W.Http.Pending == 0, what);
        W.T.Frames(5);
    }

    /// <summary>The back key, pressed once, asks whether to quit in the channels' own words; the player stays.</summary>
    public void BackKeyAsksToQuit()
    {
        var input = W.T.World.Input;
        input.PressKey(Key.Escape);
        W.T.Frame();
        input.ReleaseKey(Key.Escape);
        var box = Dialogs.LastBox!;
        Assert.Equal(("提示", "是否要退出游戏"), (box.Title, box.Content));
        Assert.Equal(new[] { "退出游戏", "继续游戏" }, box.Buttons);
        Dialogs.Press("继续游戏");
        Assert.Null(Dialogs.LastBox);
    }

    /// <summary>The channel as the next start makes it: a new object, set up anew; a store hands over what it kept.</summary>
    public void Restart()
    {
        var old = ((Component)Sdk).Owner;
        SceneObject.Destroy(old);
        W.Until(() => !old.Alive, "the old channel's end");
        var sdk = GameGlobal.CreateSdk(_sid);
        Mgrs.SdkMgr.SetSdk(sdk);
        sdk.Init();
    }

    /// <summary>The sample game's order of recharge goods for the role the tests play (20001), as an earlier run got it.</summary>
    public string EarlierOrder(int goodsId) => Services.Game.Order(10002, "20001", goodsId);

    /// <summary>The records a store channel keeps, slot by slot, as (order, product, receipt); empty texts where a slot has none.</summary>
    public (string OrderId, string ProductId, string Receipt)[] Records(string prefix, int slots)
        => Enumerable.Range(0, slots).Select(i => prefix + (i == 0 ? "" : i.ToString(CultureInfo.InvariantCulture) + "_"))
            .Select(k => (W.T.Settings.GetString(k + "orderId"), W.T.Settings.GetString(k + "productId"), W.T.Secrets.Get(k + "content")))
            .Where(r => r != ("", "", "")).ToArray();

    /// <summary>The calls of a method of the iOS build's store purchase, each with its two texts: (product, order) or (order, receipt).</summary>
    public (string, string)[] IosStore(string method)
        => Native.Calls.Where(c => c.Target == SdkIos.NativeClass && c.Method == method).Select(c => ((string)c.Args[0]!, (string)c.Args[1]!)).ToArray();

    /// <summary>The paths WeChat's stand-in was asked, in order.</summary>
    public IReadOnlyList<string> WeChatPaths => WeChat.Calls.Select(c => c.Path).ToList();

    public void Dispose() => R.Dispose();
}
