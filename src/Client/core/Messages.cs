namespace KelFramework;

/// <summary>Anything the local message bus carries.</summary>
public interface IMsg
{
    int MsgId { get; set; }
    string Message { get; set; }
}

/// <summary>Anything that accepts a message.</summary>
public interface IMsgPost
{
    void PostMsg(IMsg msg);
}

/// <summary>A bag of named values; a missing key reads as the empty text.</summary>
public class SimpleData
{
    private readonly Dictionary<string, object?> _datas = new(StringComparer.Ordinal);

    public object? this[string key]
    {
        get => _datas.TryGetValue(key, out var v) ? v : "";
        set => _datas[key] = value;
    }

    public object? Get(string key) => this[key];
    public void Set(string key, object? val) => this[key] = val;
    public bool ContainsKey(string key) => _datas.ContainsKey(key);

    /// <summary>
    /// The whole number under a key: an int, an enumeration value, a long or a text of digits; anything else,
    /// the empty text of a missing key included, reads as <paramref name="defaultVal"/>.
    /// </summary>
    public int GetInt(string key, int defaultVal = 0) => this[key] switch
    {
        int i => i,
        Enum e => Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture),
        long l and >= int.MinValue and <= int.MaxValue => (int)l,
        string s when int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) => v,
        _ => defaultVal,
    };

    /// <summary>The text under a key; a missing key or a value of another kind reads as the empty text.</summary>
    public string GetString(string key) => this[key] as string ?? "";
    public void Clear() => _datas.Clear();
    public int Count => _datas.Count;
    public IEnumerable<string> Keys => _datas.Keys;
}

/// <summary>A local event: a bag of named values with a few typed parameters.</summary>
public class SimpleMsg : SimpleData, IMsg
{
    public int IntParam;
    public int IntParam1;
    public float FloatParam;
    public DateTime TimeParam;
    public object? ObjParam;
    public Engine.SceneObject? GameObjectParam;

    public SimpleMsg(int msgid) { MsgId = msgid; }

    public string Message { get; set; } = "";
    public int MsgId { get; set; }
}

public static class SystemMsgID
{
    public const int heartId = 10;
}

public static class CustomMsgID
{
    public const int CUSTOM_MSG_ID_START = 100;
}

public enum EAssetMsgID
{
    begin = 11,
    needupdateassetbundles = 12,
    updateassetbundles = 13,
    updateassetbundlesresult = 14,
    mainfestloadfinish = 15,
    end = 20,
}

public enum ENetMsgID
{
    begin = 21,
    connectfinish = 22,
    reconnectfinish = 23,
    clientClose = 24,
    end = 30,
}

public enum EClientMsg
{
    start = 100,
    gold_change = 101,
    stone_change = 102,
    repair_change = 103,
    gongli_change = 104,
    lv_change = 105,
    hp_change = 106,
    item_select = 107,
    tour_select = 108,
    getSkillCount = 109,
    justicechange = 110,
    disableSkillCount = 111,
}
