using System.Collections;
using System.Globalization;

/// <summary>The distribution channels: the values of the configuration key "sid".</summary>
public enum EChannel
{
    normal = 0,
    android = 1,
    ios = 2,
    huaweiInTouch = 3,
    google = 4,
    yijie = 100,
}

/// <summary>Services shared by screens, handlers, map items and channels.</summary>
public static partial class GameGlobal
{
    public const string qualitySpriteName = "pinzhikuang_";
    public const string ConnectingText = "连接中";
    public const string RequestFailedText = "服务器请求失败，请重试";

    /// <summary>The login service's address, set by the start-up's version check.</summary>
    public static string LoginUrl = "";

    /// <summary>True from a role creation's reply until that role has entered the world map.</summary>
    public static bool isCreate;

    private static GameNetManager? _gameNet;

    static GameGlobal() => World.AddStaticReset(() =>
    {
        LoginUrl = "";
        isCreate = false;
        _gameNet = null;
    });

    /// <summary>The game-connection manager, created and registered on first use.</summary>
    public static GameNetManager GameNet
    {
        get
        {
            if (_gameNet == null || !_gameNet.Alive) _gameNet = MsgCenter.Instance.GetManager<GameNetManager>()!;
            return _gameNet;
        }
    }

    /// <summary>Creates the channel object that <paramref name="sid"/> selects, on an object of its own.</summary>
    public static ISdk CreateSdk(int sid)
    {
        return sid switch
        {
            (int)EChannel.android => Make<SdkAndroid>(),
            (int)EChannel.ios => Make<SdkIos>(),
            (int)EChannel.huaweiInTouch => Make<SdkAndroidHWIntouch>(),
            (int)EChannel.google => Make<SdkGoogle>(),
            (int)EChannel.yijie => Make<SdkAndroidYiJie>(),
            _ => Make<SdkNormal>(),
        };

        static T Make<T>() where T : Component, ISdk, new() => SceneObject.Create("__" + typeof(T).Name).AddComponent<T>();
    }

    public static string GetGender(int id) => id switch
    {
        0 => "男",
        1 => "女",
        2 => "阉人",
        _ => "无",
    };

    /// <summary>The quality frame of an item, from the preloaded icons.</summary>
    public static Sprite? GetQualitySprite(int quality)
        => AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, qualitySpriteName + quality.ToString(CultureInfo.InvariantCulture));

    /// <summary>Sets a text, turning each escaped line break into a real one.</summary>
    public static void SetText(UiText? obj, string? str) => TextLines.SetText(obj, str);

    public static void ToastGold(int gold) => UIToast.CreateHUD(StringGlobal.Format(StringGlobal.GetGold, gold));

    public static void ToastStone(int stone) => UIToast.CreateHUD(StringGlobal.Format(StringGlobal.GetStone, stone));

    public static void ToastItem(int id, int num)
    {
        var row = Mgrs.TableMgr.Get<ItemTemplate>(id);
        if (row == null) Log.Warn("toast of an item without a table row, id=" + id.ToString(CultureInfo.InvariantCulture));
        var name = row?.Name ?? id.ToString(CultureInfo.InvariantCulture);
        UIToast.CreateHUD(StringGlobal.Format(StringGlobal.GetItem, name, num));
    }

    public static void ToastItems(List<T_i2>? items)
    {
        if (items == null) return;
        foreach (var i in items) ToastItem(i.i1, i.i2);
    }

    public static void ToastItems(Dictionary<int, int>? items)
    {
        if (items == null) return;
        foreach (var (id, count) in items) ToastItem(id, count);
    }

    /// <summary>
    /// The game-information request after a login: fetches the server list, then opens the server choice
    /// (and the notices when there are any).
    /// </summary>
    public static IEnumerator GetGameInfo()
    {
        var request = new C2s_GameInfo { playerId = GameModel.UserId, sid = ConfigSid() };
        return LoginExchange.Post<S2c_GameInfo>("game information", request, reply =>
        {
            Mgrs.ModelMgr.PostMsg(reply);
            var login = Mgrs.UiMgr.GetUI<UILogin>() ?? throw new InvalidOperationException("login screen missing");
            login.OpenEnterGame();
            var game = Mgrs.ModelMgr.GetModel<GameModel>();
            if (game != null && game.Notices.Count > 0) Mgrs.UiMgr.GetUI<UINotice>()?.OpenWindow(null);
        });
    }

    /// <summary>The configuration value "sid" as an integer; 0 with an error line when it is not one.</summary>
    public static int ConfigSid()
    {
        var text = Mgrs.ConfigMgr.GetConfig("sid");
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var sid)) return sid;
        Log.Error("config sid is not a number: " + text);
        return 0;
    }
}
