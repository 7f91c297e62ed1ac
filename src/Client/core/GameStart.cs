using System.Collections;
using System.Globalization;
using System.Text.Json;

/// <summary>
/// The start-up component in the first scene: sets up the registry, models, screens and configuration, checks the
/// version, brings the assets up to date, loads strings and tables and hands over to the login.
/// </summary>
public sealed partial class GameStart : ManagerBase
{
    public const string Title = "提示";
    public const string FailText = "请求服务器失败，请退出重试";
    public const string ForcedUpdateText = "游戏有新版本，请更新后游戏\n(如果无法更新，请到相应平台下载最新版本)";
    public const string OptionalUpdateText = "游戏有新版本，是否现在更新？\n(如果无法更新，请到相应平台下载最新版本)";
    public const string AssetUpdateText = "需要更新资源{0:f2}mb,是否现在更新?";
    public const string AssetFailText = "更新资源失败，请重启游戏";
    public const string LoginMusic = "dl";

    /// <summary>The first step: config.txt is read, and a configuration naming no service to ask fails here.</summary>
    public const string ConfigStep = "reading the configuration";

    /// <summary>How the log line of each step starts, the step's name following.</summary>
    public const string StepLine = "start-up: ";

    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(15);

    /// <summary>How long the configuration service and the channel information may take.</summary>
    public static TimeSpan RequestTimeout { get; set; } = DefaultRequestTimeout;

    static GameStart() => World.AddStaticReset(() => RequestTimeout = DefaultRequestTimeout);

    private UILoading? _loading;
    private TableLoadWait? _tables;
    private string[]? _filterWords;

    /// <summary>Where the start-up has got to, for the Host and tests to follow.</summary>
    public string Step { get; private set; } = "";

    private readonly List<(string Step, int Frame)> _steps = new();

    /// <summary>Every step set so far, in order, with the frame it was set in: a follower that looks late misses none.</summary>
    public IReadOnlyList<(string Step, int Frame)> Steps => _steps;

    /// <summary>True once the login has been handed over.</summary>
    public bool ReachedLogin { get; private set; }

    /// <summary>True once the start-up has put a question to the player (an optional update, an asset download).</summary>
    public bool AskedThePlayer { get; private set; }

    /// <summary>True once the start-up has sent its first request (to the configuration service).</summary>
    public bool SentRequest { get; private set; }

    /// <summary>Why the start-up failed, as its error line says; empty unless it failed.</summary>
    public string FailReason { get; private set; } = "";

    protected override void OnCreate()
    {
        var app = World.Platform.App;
        app.TargetFps = 30;
        app.RunInBackground = true;
        Owner.KeepAcrossScenes();
        MsgCenter.Instance.AddManager(this);
        Mgrs.ModelMgr.Init();
        var ui = SceneObject.FindObjectOfType<UIManager>(includeInactive: true);
        if (ui != null)
        {
            MsgCenter.Instance.AddManager(ui);
            Mgrs.UiMgr.InitUIs();
        }
        else Log.Error("no UI manager in the first scene");
        SetStep(ConfigStep);
        Mgrs.ConfigMgr.Load();
        _loading = Mgrs.UiMgr.GetUI<UILoading>();
        _loading?.OpenWindow(null);
        _loading?.SetLoadingView(0, null);
        StartRoutine(CheckStart());
    }

    /// <summary>Told of each step as it is set, those that end within the frame they began in included.</summary>
    public event Action<string>? StepSet;

    private void SetStep(string step)
    {
        Step = step;
        _steps.Add((step, World.Clock.FrameCount));
        Log.Info(StepLine + step);
        StepSet?.Invoke(step);
    }

    private void Quit() => World.Platform.App.Quit();

    /// <summary>The failure box of the start-up: its only button quits.</summary>
    private void Fail(string why)
    {
        Log.Error("start-up failed: " + why);
        FailReason = why;
        SetStep("failed");
        UIMessageBox.Show(Title, FailText, Quit, "确定");
    }

    private static string Config(string key) => Mgrs.ConfigMgr.GetConfig(key);

    public IEnumerator CheckStart()
    {
        // Nothing is asked of a service without an address to ask: the failure names the configuration, not a request.
        if (ServerMissing() is { } missing) { Fail(missing); yield break; }
        SetStep("checking the configuration service");
        var form = new List<KeyValuePair<string, string>>
        {
            new("sid", Config("sid")),
            new("version", Config("version")),
        };
        SentRequest = true;
        var configCall = World.Platform.Http.PostForm(Config("server"), form, RequestTimeout, NetSettings.MaxStartReplyBytes);
        yield return configCall;
        if (!configCall.Ok) { Fail("configuration service: " + configCall.Error); yield break; }
        if (!TryReadConfigReply(configCall.Bytes, out var status, out var url, out var mark, out var why)) { Fail(why); yield break; }
        if (status != 0)
        {
            SetStep("refused by the configuration service");
            UIMessageBox.Show(Title, mark, Quit, "确定");
            yield break;
        }
        if (!SafeLink.IsAllowed(url)) { Fail("login service address is not an http or https address"); yield break; }
        GameGlobal.LoginUrl = url;

        if (!int.TryParse(Config("sid"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var sid)) { Fail("sid is not a number"); yield break; }
        Mgrs.SdkMgr.SetSdk(GameGlobal.CreateSdk(sid));
        Mgrs.SdkMgr.Sdk!.Init();

        SetStep("asking for the channel information");
        var request = new C2s_ChannelInfo { channelId = sid };
        // Start-up waits without a time-out of its own: the HTTP request's 15 seconds end it.
        UIWait.ShowWait(true, UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText);
        var infoCall = World.Platform.Http.PostBytes(GameGlobal.LoginUrl, HttpFrame.ToBody(request), RequestTimeout, NetSettings.MaxStartReplyBytes);
        yield return infoCall;
        UIWait.ShowWait(false, UIWait.ETimeOutType.Infinity, GameGlobal.ConnectingText);
        if (!infoCall.Ok) { Fail("channel information: " + infoCall.Error); yield break; }
        if (!HttpFrame.TryReadFrame(infoCall.Bytes, out var packet, out var frameError)) { Fail(frameError); yield break; }
        if (packet.status != 0)
        {
            var text = ErrorInfo.GetErrorInfo(packet.status);
            Log.Error(text);
            SetStep("channel information refused");
            UIMessageBox.Show(Title, text, Quit, "确定");
            yield break;
        }
        var reply = new S2c_ChannelInfo();
        try { reply.Unpack(packet); }
        catch (DecodeException e) { Fail("channel information does not decode: " + e.Message); yield break; }
        Mgrs.ModelMgr.PostMsg(reply);

        int compare;
        try { compare = GameUtils.VersionCompare(Config("version"), reply.Version); }
        catch (FormatException e) { Fail(e.Message); yield break; }

        if (compare >= 0 || reply.UpdateType == 0)
        {
            StartRoutine(GoStart());
            yield break;
        }
        switch (reply.UpdateType)
        {
            case 2:
                SetStep("forced update");
                UIMessageBox.Show(Title, ForcedUpdateText, () => OpenUpdate(reply.UpdateUrl), Quit, "更新", "退出");
                break;
            case 1:
                SetStep("optional update");
                AskedThePlayer = true;
                UIMessageBox.Show(Title, OptionalUpdateText, () => OpenUpdate(reply.UpdateUrl), () => StartRoutine(GoStart()), "更新", "继续游戏");
                break;
            default:
                Log.Warn("unknown update type " + reply.UpdateType.ToString(CultureInfo.InvariantCulture) + ", going on");
                StartRoutine(GoStart());
                break;
        }
    }

    /// <summary>Why the configuration names no configuration service to ask, or none when it names one.</summary>
    private static string? ServerMissing()
    {
        var config = Mgrs.ConfigMgr;
        var loadError = config.LoadError is { } e ? ": " + e : "";
        if (!config.HasConfig("server")) return ConfigManager.Source + " has no key server" + loadError;
        // The value is not shown: an address may carry a user's name and password.
        return SafeLink.IsAllowed(Config("server")) ? null : ConfigManager.Source + ": key server is not an http or https address";
    }

    private void OpenUpdate(string updateUrl)
    {
        if (!SafeLink.IsWebOrStore(updateUrl))
        {
            Fail("update address is neither a web nor a store address");
            return;
        }
        SetStep("update opened");
        World.Platform.App.OpenUrl(updateUrl);
    }

    /// <summary>Reads {"status":"0","url":"...","mark":"..."}: an object whose members are strings.</summary>
    internal static bool TryReadConfigReply(byte[] body, out int status, out string url, out string mark, out string why)
    {
        status = 0; url = ""; mark = ""; why = "";
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { why = "configuration reply is not an object"; return false; }
            foreach (var member in root.EnumerateObject())
                if (member.Value.ValueKind != JsonValueKind.String) { why = "configuration reply member " + member.Name + " is not a string"; return false; }
            if (!root.TryGetProperty("status", out var s) || s.ValueKind != JsonValueKind.String
                || !int.TryParse(s.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out status))
            {
                why = "configuration reply has no numeric status text";
                return false;
            }
            var needed = status == 0 ? "url" : "mark";
            if (!root.TryGetProperty(needed, out var v) || v.ValueKind != JsonValueKind.String)
            {
                why = "configuration reply misses " + needed;
                return false;
            }
            if (status == 0) url = v.GetString()!; else mark = v.GetString()!;
            return true;
        }
        catch (JsonException e)
        {
            why = "configuration reply is not JSON: " + e.Message;
            return false;
        }
    }

    public IEnumerator GoStart()
    {
        SetStep("updating assets");
        var td = SceneObject.Create("_TDManager").AddComponent<TDManager>();
        MsgCenter.Instance.AddManager(td);

        yield return Mgrs.AssetMgr.LoadAsync(Config("resUrl"));

        SetStep("preloading");
        ReadyGameAssets();
        Mgrs.AudioMgr.PlayBackMusic(LoginMusic);

        SetStep("loading strings");
        yield return Mgrs.StrMgr.LoadAsync();
        // Built while the tables load, off the main thread.
        FilterKeyWords.Prebuild(_filterWords = FilterWords());

        SetStep("loading tables");
        _tables = Mgrs.TableMgr.LoadAsync();
        while (_tables is { IsDone: false } tables)
        {
            _loading?.SetLoadingView(tables.Proccess, null);
            yield return null;
        }
        if (_tables != null) AfterTables();
    }

    // The table load finishes in its own routine, which runs after this one: the late step hands over in that frame.
    protected override void OnLateUpdate()
    {
        if (_tables is { IsDone: true }) AfterTables();
    }

    private void AfterTables()
    {
        var tables = _tables!;
        _tables = null;
        if (tables.Failed) { Fail(tables.Error ?? "tables failed to load"); return; }
        _loading?.SetLoadingView(tables.Proccess, null);

        BuildTableIndexes();

        var words = _filterWords ?? FilterWords();
        _filterWords = null;
        if (words.Length == 0) Log.Warn("no wordfilter in the string file, no word is filtered");
        FilterKeyWords.Init(words);
        GoLogin(true);
    }

    private static string[] FilterWords()
        => Mgrs.StrMgr.HasString("wordfilter") ? Mgrs.StrMgr.GetString("wordfilter").Split(',') : Array.Empty<string>();

    /// <summary>The indexes built from the loaded tables: tasks and raids by character and talk.</summary>
    public static void BuildTableIndexes()
    {
        TaskModel.InitTaskTable();
        RaidModel.InitRaid();
    }

    public void ReadyGameAssets()
    {
        AssetBundleStatic.PreloadAssetBundle(EAssetGroup.sprites, StringGlobal.AssetIcon);
        AssetBundleStatic.PreloadAssetBundle(EAssetGroup.effects, StringGlobal.AssetEffect);
        AssetBundleStatic.PreloadAssetBundle(EAssetGroup.sounds, StringGlobal.AssetSound);
        var players = SceneObject.Create("PlayersManager").AddComponent<PlayersManager>();
        MsgCenter.Instance.AddManager(players);
    }

    public void GoLogin(bool isFirst)
    {
        var map = MsgCenter.Instance.GetManager<MapManager>();
        // The position and the fog are kept whatever ended the play; a save that fails does not stop the return.
        try { map?.SaveGame(); }
        catch (Exception e) { Log.Error("saving the map on the way to the login failed: " + e.Message); }
        map?.Clear();
        MsgCenter.Instance.GetManager<PlayersManager>()?.Clear();
        Mgrs.AudioMgr.PlayBackMusic(LoginMusic);
        if (!isFirst) World.Scenes.Load("empty");
        Mgrs.UiMgr.HideAll();
        Mgrs.UiMgr.GetUI<UIToast>()?.OpenWindow(null);
        SetStep("login");
        ReachedLogin = true;
        Mgrs.SdkMgr.Sdk?.ShowLogin();
    }

    public override void ReceiveMsg(IMsg msg)
    {
        switch (msg.MsgId)
        {
            case (int)EAssetMsgID.needupdateassetbundles when msg is SimpleMsg m:
                {
                    var size = m["size"] is long l ? l : Convert.ToInt64(m["size"], CultureInfo.InvariantCulture);
                    var mb = size * (1f / 1024) * (1f / 1024);
                    SetStep("asking about the asset update");
                    AskedThePlayer = true;
                    UIMessageBox.Show(Title, string.Format(CultureInfo.InvariantCulture, AssetUpdateText, mb),
                        () => Mgrs.AssetMgr.UpdateAsset(), Quit, "更新", "退出");
                    break;
                }
            case (int)EAssetMsgID.updateassetbundlesresult when msg is SimpleMsg m && m["result"] is false:
                SetStep("asset update failed");
                UIMessageBox.Show(Title, AssetFailText, Quit, "确定");
                break;
        }
    }
}
