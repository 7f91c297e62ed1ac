/*
 * Exercises the static helpers of GameGlobal: choosing a channel, naming a sex, showing toasts,
 * fetching the game information and reaching the game connection. Tests that need the screens call
 * AtLogin first, which runs the start-up until the login is open. The game information tests then
 * set a reply with GameInfoReply or a raw rule, start the request through RunGameInfo and read
 * what the login screen, the toasts and the log show. Managers, models and saved values are
 * reached through statics, so the class shares the World collection, whose tests xUnit does not
 * run in parallel with each other.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Startup;

[Collection(Collections.World)]
public class GameGlobalTests : IDisposable
{
    private readonly StartupWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Boot only starts the client; UntilLogin has to follow, because RunGameInfo takes UILogin
    /// from the interface manager and starts its routine on it.
    /// </summary>
    private void AtLogin()
    {
        _w.Boot();
        _w.UntilLogin();
    }

    /// <summary>
    /// The sids 0, 5 and -1 all end in SdkNormal, so a number without a channel of its own falls
    /// back to the plain one instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, typeof(SdkNormal))]
    [InlineData(5, typeof(SdkNormal))]
    [InlineData(-1, typeof(SdkNormal))]
    [InlineData(1, typeof(SdkAndroid))]
    [InlineData(2, typeof(SdkIos))]
    [InlineData(3, typeof(SdkAndroidHWIntouch))]
    [InlineData(4, typeof(SdkGoogle))]
    [InlineData(100, typeof(SdkAndroidYiJie))]
    public void CreateSdk_makes_the_channel_of_the_sid_on_its_own_object(int sid, Type expected)
    {
        var sdk = GameGlobal.CreateSdk(sid);
        Assert.IsType(expected, sdk);
        Assert.Equal("__" + expected.Name, ((Component)sdk).Owner.Name);
        // CreateSdk makes the component and its object but does not register it; the caller has to
        // hand the result to the manager.
        Assert.Null(Mgrs.SdkMgr.Sdk);
    }

    [Theory]
    [InlineData(0, "男")]
    [InlineData(1, "女")]
    [InlineData(2, "阉人")]
    [InlineData(3, "无")]
    [InlineData(-1, "无")]
    public void GetGender_names_the_sex(int id, string text) => Assert.Equal(text, GameGlobal.GetGender(id));

    [Fact]
    public void Toast_helpers_show_white_gains_in_order_and_an_unknown_item_by_its_id()
    {
        AtLogin();
        var item = Mgrs.TableMgr.FindAll<ItemTemplate>()[0];
        // The two empty collections must add nothing: five calls are made, yet three toasts are
        // expected, one for the gold and one for each entry of the last dictionary.
        GameGlobal.ToastItems(new List<T_i2>());
        GameGlobal.ToastItems(new Dictionary<int, int>());
        GameGlobal.ToastGold(100);
        GameGlobal.ToastItems(new Dictionary<int, int> { [item.ID] = 2, [987654] = 1 });
        _w.T.Frames(30);
        var toasts = _w.Dialogs.Toasts;
        Assert.Equal(new[] { "获得<color=#00ff00>100</color>银两", $"获得<color=#00ff00>{item.Name}x2</color>", "获得<color=#00ff00>987654x1</color>" },
            toasts.Select(t => t.Text));
        Assert.All(toasts, t => Assert.Equal(Color.white, t.Color));
        // An item missing from the tables is still shown, with its id in place of the name, and
        // the log has to carry a warning with that id.
        Assert.True(_w.T.Log.Contains(LogLevel.Warning, "987654"));
    }

    /// <summary>
    /// Call it before RunGameInfo. Status 0 answers with the whole packed message; another status
    /// sends a bare frame without regions, so the client has nothing but the status to go by.
    /// </summary>
    private void GameInfoReply(int status, int notices)
    {
        var reply = new S2c_GameInfo { lastRegionId = 2 };
        reply.regoins.Add(new dto_region { Id = 1, RegionName = "一区" });
        reply.regoins.Add(new dto_region { Id = 2, RegionName = "二区" });
        for (var i = 0; i < notices; i++) reply.notices.Add(new dto_notice());
        _w.Services.Http.LoginRule(S2c_GameInfo.Id, _ => status == 0
            ? LoopHttpReply.Bytes(reply.Pack())
            : LoopHttpReply.Frame(S2c_GameInfo.Id, status));
    }

    private void RunGameInfo()
    {
        var routine = Mgrs.UiMgr.GetUI<UILogin>()!.StartRoutine(GameGlobal.GetGameInfo());
        // Checked before a frame is run: the routine must show the wait box in its first stretch,
        // as soon as it is started.
        Assert.True(_w.Dialogs.WaitShown);
        _w.Until(() => routine.Ended, "the game information");
        _w.T.Frames(10);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Game_information_opens_the_server_choice_and_the_notices_when_there_are_any(int notices, bool noticeShown)
    {
        AtLogin();
        GameModel.UserId = 77;
        _w.Services.Http.ExpectedLoginUserId = 0;
        GameInfoReply(0, notices);
        RunGameInfo();

        var login = Mgrs.UiMgr.GetUI<UILogin>()!;
        Assert.True(login.ServerChoiceOpen);
        // Region 2 is chosen through lastRegionId, not by its place in the list, where region 1
        // comes first.
        Assert.Equal(2, login.ShownServer!.Id);
        Assert.Equal(noticeShown, Mgrs.UiMgr.GetUI<UINotice>()!.Owner.ActiveInHierarchy);
        Assert.False(_w.Dialogs.WaitShown);
        var sent = _w.Services.Http.LoginFrames.Last(f => f.MsgId == C2s_GameInfo.Id);
        // The body is the user id as eight bytes, lowest first, so 77 fills the first byte and
        // leaves seven zeros.
        Assert.Equal(new byte[] { 77, 0, 0, 0, 0, 0, 0, 0 }, sent.Body);
        Assert.NotNull(GameModel.Template);
    }

    [Fact]
    public void Game_information_failures_end_in_red_toasts()
    {
        AtLogin();
        // Four failures follow each other in one world, and their toasts add up: a status of 3, an
        // HTTP error, a body of one byte and a map with a repeated key. The status alone has a
        // text of its own; the other three share RequestFailedText.
        GameInfoReply(3, 0);
        RunGameInfo();
        _w.Services.Http.LoginRule(S2c_GameInfo.Id, _ => LoopHttpReply.Error(500));
        RunGameInfo();
        _w.Services.Http.LoginRule(S2c_GameInfo.Id, _ => LoopHttpReply.Frame(S2c_GameInfo.Id, 0, new byte[] { 1 }));
        RunGameInfo();
        // a repeated map key: the log names the place, never the key
        var repeated = new WireCodec().I32(2).Str("tok-3f9a").Str("v").Str("tok-3f9a").Str("w").I32(0).I32(0).I32(0).ToArray();
        _w.Services.Http.LoginRule(S2c_GameInfo.Id, _ => LoopHttpReply.Frame(S2c_GameInfo.Id, 0, repeated));
        RunGameInfo();
        // Offset 38 is the end of the second entry: 4 bytes of count, then twice 17 bytes, made of
        // 12 for the key with its length and 5 for the value.
        Assert.Contains("game information failed: repeated map key in the entry ending at offset 38", _w.T.Errors);
        Assert.DoesNotContain(_w.T.Log.Lines, l => l.Text.Contains("tok-3f9a", StringComparison.Ordinal));
        Assert.Equal(new[] { ErrorInfo.GetErrorInfo(3), GameGlobal.RequestFailedText, GameGlobal.RequestFailedText, GameGlobal.RequestFailedText },
            _w.Dialogs.Toasts.Select(t => t.Text));
        Assert.All(_w.Dialogs.Toasts, t => Assert.Equal(Color.red, t.Color));
        Assert.False(Mgrs.UiMgr.GetUI<UILogin>()!.ServerChoiceOpen);
        Assert.False(_w.Dialogs.WaitShown);
    }

    /// <summary>
    /// Stands for a model that breaks while the reply is handed round; it throws for S2c_GameInfo
    /// and lets other messages pass.
    /// </summary>
    private sealed class FailingModel : ModelBase
    {
        public override void Recevie(IMsg msg)
        {
            if (msg is S2c_GameInfo) throw new KeyNotFoundException("no such region");
        }
    }

    [Fact]
    public void Any_error_while_applying_the_game_information_ends_in_the_red_toast()
    {
        AtLogin();
        // The reply itself is good, so the toast can come only from the error thrown by the added
        // model.
        GameInfoReply(0, 0);
        Mgrs.ModelMgr.AddModel<FailingModel>();
        RunGameInfo();
        Assert.Equal(new[] { GameGlobal.RequestFailedText }, _w.Dialogs.Toasts.Select(t => t.Text));
        Assert.Contains(_w.T.Errors, e => e.Contains("no such region", StringComparison.Ordinal));
        Assert.False(_w.Dialogs.WaitShown);
    }

    [Fact]
    public void The_game_connection_accessor_returns_one_registered_manager()
    {
        var a = GameGlobal.GameNet;
        Assert.Same(a, GameGlobal.GameNet);
        Assert.Same(a, MsgCenter.Instance.GetManager("GameNetManager"));
    }

    [Fact]
    public void Channel_logout_closes_the_connections_and_goes_back_to_the_login()
    {
        AtLogin();
        SaveHelper.SetInt(SdkBase.LoginTypeKey, 2);
        var android = GameGlobal.CreateSdk(1);
        android.Logout();
        // The default of 0 differs from -1, so a key that was merely removed would not pass; the
        // logout has to write -1 over the saved 2.
        Assert.Equal(-1, SaveHelper.GetInt(SdkBase.LoginTypeKey, 0));
        Assert.Equal(FirstScene.Empty, _w.T.World.Scenes.Current);
        Assert.True(Mgrs.UiMgr.GetUI<UILogin>()!.Owner.ActiveInHierarchy);

        var own = GameGlobal.CreateSdk(100);
        own.ShowLogin();
        var login = Mgrs.UiMgr.GetUI<UILogin>()!;
        Assert.Equal(SdkBase.OwnLoginType, login.LoginType);
        // The login type is a named value of the screen, not its model.
        Assert.Null(login.ViewModel);
        Assert.Equal(SdkBase.OwnLoginType, login.ViewData[SdkBase.LoginTypeKey]);
    }
}
