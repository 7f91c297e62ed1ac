/*
 * Builds the reward text and the item rows for a won battle. PreShowWindow reads the battle type
 * from the view model and the amounts from ViewData, works out the VIP bonus, and has Line write
 * each reward that was earned. ShowItems then fills one row per item through UIList. InitElements
 * must have run first, since it finds the row container.
 */
using System.Globalization;
using System.Text;

/// <summary>The victory screen: the copy row's gold and cultivation (with the VIP bonus where it applies), the other points and the item rows.</summary>
public sealed class UIVictory : BattleResultScreen
{
    public const int IdRows = 102;
    public const string Sound = "sd_victory";

    public SceneObject? root;
    public SceneObject? awardItem;
    /// <summary>Every item row made, shown or hidden: the template first, then its clones.</summary>
    public List<UIParams> itemList = new();
    public ShopModel? shopModel;

    public override void InitElements()
    {
        base.InitElements();
        root = Element(IdRows)?.Owner;
        awardItem = root?.GetChild(0);
    }

    public override void PreShowWindow()
    {
        if (ViewModel is EBattleType t) type = t;
        shopModel = Mgrs.ModelMgr.GetModel<ShopModel>();
        int lj = Int("ljPoint"), contribute = Int("contribute"), honor = Int("honor");
        var copy = ViewData["copy"] as CopyTemplate;
        int gold = copy?.AwardGold ?? 0, repair = copy?.AwardRepair ?? 0;
        float add = shopModel?.VipTemp?.GoldRepairAdd ?? 0f;
        // The cast drops the fraction: 150 gold at a rate of 0.25 gives 37.5, shown as 37. Without
        // a VIP row the rate is 0.
        int bg = (int)(gold * add), br = (int)(repair * add);
        // The pattern's "or" binds tighter than the &&, so VIP is required for all three battle
        // types, not just for monster.
        bool bonus = type is EBattleType.qiecuo or EBattleType.juedou or EBattleType.monster && shopModel?.IsVip() == true;

        var sb = new StringBuilder("获得奖励：\n");
        Line(sb, "银两：", gold, bonus ? bg : 0);
        Line(sb, "修为：", repair, bonus ? br : 0);
        Line(sb, "论剑点：", lj, 0);
        Line(sb, "门派威望：", honor, 0);
        Line(sb, "门派贡献：", contribute, 0);
        if (awardText != null) awardText.Text = sb.ToString();

        ShowItems(ViewData["items"] as IDictionary<int, int>);
        PlayOnce(Sound);
    }

    private int Int(string key) => ViewData[key] is int v ? v : 0;

    private static void Line(StringBuilder sb, string label, int amount, int extra)
    {
        // Amounts below 1 get no line, and an extra below 1 gets no green suffix. For 150 and 37
        // the line reads 150 followed by +37 in green.
        if (amount < 1) return;
        sb.Append(label).Append(amount.ToString(CultureInfo.InvariantCulture));
        if (extra >= 1) sb.Append("<color=#00ff00>+").Append(extra.ToString(CultureInfo.InvariantCulture)).Append("</color>");
        sb.Append('\n');
    }

    private void ShowItems(IDictionary<int, int>? items)
    {
        if (root == null) return;
        // Null items become an empty list, so Fill still runs and is told that there are no
        // entries.
        var list = items?.ToList() ?? new List<KeyValuePair<int, int>>();
        UIList.Fill(root, list, (row, entry, _) =>
        {
            var tmp = Mgrs.TableMgr.Get<ItemTemplate>(entry.Key);
            // An unknown item id is logged but keeps its row, with blank images and its count.
            if (tmp == null) Log.Warn("ItemTemplate id not found id=" + entry.Key.ToString(CultureInfo.InvariantCulture));
            if (row.GetComponentFromList<UiImage>("img_icon") is { } icon) icon.Sprite = tmp == null ? null : AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, tmp.Icon);
            if (row.GetComponentFromList<UiImage>("img_quality") is { } q) q.Sprite = tmp == null ? null : GameGlobal.GetQualitySprite(tmp.Quality);
            // A single item shows no number.
            if (row.GetComponentFromList<UiText>("txt_count") is { } c) c.Text = entry.Value == 1 ? "" : entry.Value.ToString(CultureInfo.InvariantCulture);
        });
        // Read back after Fill, which may have added clones, so that the list matches the rows
        // that exist.
        itemList = UIList.Rows(root);
    }
}
