namespace KelFramework;

/// <summary>Remembered settings. Credentials go to the protected store, everything else to the plain one.</summary>
public static class SaveHelper
{
    private static readonly HashSet<string> SecretKeys = new(StringComparer.Ordinal)
    {
        "pwd", "phonePassword", "wx_open_id", "wx_access_token", "wx_refresh_token",
    };

    // Store receipts ("___ios_pay_content", "___ios_pay_1_content", ...): the proof of a paid purchase until the
    // payment service has it.
    private static readonly string[] ReceiptPrefixes = ["___google_pay_", "___ios_pay_"];
    private const string ReceiptSuffix = "content";

    private static ISettingsStore Store => World.Require().Platform.Settings;
    private static ICredentialStore Secrets => World.Require().Platform.Secrets;

    public static bool IsSecret(string key) => SecretKeys.Contains(key)
        || key.EndsWith(ReceiptSuffix, StringComparison.Ordinal) && ReceiptPrefixes.Any(p => key.StartsWith(p, StringComparison.Ordinal));

    public static int GetInt(string key, int defaultVal) => Store.Has(key) ? Store.GetInt(key, defaultVal) : defaultVal;
    public static float GetFloat(string key, float defaultVal) => Store.Has(key) ? Store.GetFloat(key, defaultVal) : defaultVal;

    public static string GetString(string key, string defaultVal)
    {
        if (IsSecret(key))
        {
            var v = Secrets.Get(key);
            return v.Length == 0 ? defaultVal : v;
        }
        return Store.Has(key) ? Store.GetString(key, defaultVal) : defaultVal;
    }

    public static bool HasKey(string key) => IsSecret(key) ? Secrets.Get(key).Length > 0 : Store.Has(key);

    public static void SetInt(string key, int val) { Store.SetInt(key, val); Store.Save(); }
    public static void SetFloat(string key, float val) { Store.SetFloat(key, val); Store.Save(); }

    public static void SetString(string key, string val)
    {
        if (IsSecret(key)) { Secrets.Set(key, val); return; }
        Store.SetString(key, val);
        Store.Save();
    }

    public static void DeleteKey(string key)
    {
        if (IsSecret(key)) { Secrets.Delete(key); return; }
        Store.Delete(key);
        Store.Save();
    }

    /// <summary>Sets several texts; the plain ones reach storage in one save, so they are kept all or none.</summary>
    public static void SetStrings(IEnumerable<KeyValuePair<string, string>> values)
    {
        var plain = false;
        foreach (var (key, val) in values)
        {
            if (IsSecret(key)) Secrets.Set(key, val);
            else { Store.SetString(key, val); plain = true; }
        }
        if (plain) Store.Save();
    }

    /// <summary>Deletes several keys; the plain ones leave storage in one save.</summary>
    public static void DeleteKeys(IEnumerable<string> keys)
    {
        var plain = false;
        foreach (var key in keys)
        {
            if (IsSecret(key)) Secrets.Delete(key);
            else { Store.Delete(key); plain = true; }
        }
        if (plain) Store.Save();
    }

    /// <summary>
    /// Sets a secret and waits until the protected storage holds it: false when it did not reach storage, whatever
    /// became of the plain store's saves.
    /// </summary>
    public static bool KeepSecret(string key, string value)
    {
        Secrets.Set(key, value);
        return Secrets.Flush() && Secrets.Get(key) == value;
    }

    /// <summary>A text the plain store holds under a key, secret or not: earlier versions kept store receipts there.</summary>
    public static string PlainString(string key) => Store.Has(key) ? Store.GetString(key, "") : "";

    /// <summary>
    /// Moves a text of the plain store into the protected storage: it leaves the plain store only once the protected
    /// storage holds it. False, leaving it where it was, when it did not reach storage.
    /// </summary>
    public static bool MoveToSecret(string plainKey, string secretKey)
    {
        if (!KeepSecret(secretKey, PlainString(plainKey))) return false;
        DeletePlain(plainKey);
        return true;
    }

    /// <summary>Deletes a key of the plain store, secret or not.</summary>
    public static void DeletePlain(string key)
    {
        Store.Delete(key);
        Store.Save();
    }

    /// <summary>Waits until every setting saved so far has reached storage; false when the latest save did not.</summary>
    public static bool FlushSettings() => Store.Flush();

    /// <summary>Waits until every change of the protected storage so far has reached storage; false when the latest did not.</summary>
    public static bool FlushSecrets() => Secrets.Flush();

    /// <summary>A text the protected storage holds under a key, secret by its name or not.</summary>
    public static string SecretString(string key) => Secrets.Get(key);

    /// <summary>
    /// Deletes a secret and waits until the protected storage no longer holds it; true at once when it held none,
    /// whatever became of the protected storage's other changes.
    /// </summary>
    public static bool ClearSecret(string key)
    {
        if (Secrets.Get(key).Length == 0) return true;
        Secrets.Delete(key);
        return Secrets.Flush() && Secrets.Get(key).Length == 0;
    }

    public static void SaveUserInfo(string userName, string password)
    {
        Store.SetString("un", userName);
        Secrets.Set("pwd", password);
        Store.Save();
    }

    public static void ClearUserInfo()
    {
        Store.Delete("un");
        Secrets.Delete("pwd");
        Store.Save();
    }

    public static string UserName => Store.GetString("un", "");
    public static string Password => Secrets.Get("pwd");

    /// <summary>Deletes every key; the plain store's deletion reaches storage at its next save.</summary>
    public static void ClearAll()
    {
        Store.DeleteAll();
        Secrets.DeleteAll();
    }
}

/// <summary>Fixed texts of the common toasts.</summary>
public static class StringGlobal
{
    public const string GetItem = "获得<color=#00ff00>{0}x{1}</color>";
    public const string OpratorMore = "您的操作太频繁，请休息一下";
    public const string TakeStone = "您将花费<color=#00ff00>{0}</color>元宝";
    public const string GetGold = "获得<color=#00ff00>{0}</color>银两";
    public const string GetStone = "获得<color=#00ff00>{0}</color>元宝";
    public const string GetRepair = "获得<color=#00ff00>{0}</color>修为";
    public const string ReturnRepair = "返还<color=#00ff00>{0}</color>修为";
    public const string GetEnergy = "获得<color=#00ff00>{0}</color>精力";
    public const string GetSchoolCredit = "获得<color=#00ff00>{0}</color>师门贡献";
    public const string ConsumeEnergy = "消耗<color=#00ff00>{0}</color>点精力";
    public const string GetHp = "获得<color=#00ff00>{0:f0}</color>气血";
    public const string AddAttr = "<color=#00ff00>{0}</color>提升<color=#00ff00>{1:f0}</color>";
    public const string LvUp = "恭喜您境界提升至<color=#00ff00>{0}</color>";
    public const string StudySkill = "恭喜您习得武功<color=#00ff00>【{0}】</color>";
    public const string StudyInSkill = "恭喜您习得内功<color=#00ff00>【{0}】</color>";
    public const string StudyLightSkill = "恭喜您习得轻功<color=#00ff00>【{0}】</color>";
    public const string GetStudyPoint = "获得<color=#00ff00>{0}点</color>学点";
    public const string AssetIcon = "head_icon";
    public const string AssetEffect = "effects";
    public const string AssetSound = "sounds";

    /// <summary>Formats one of the texts with the invariant culture.</summary>
    public static string Format(string format, params object?[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
}
