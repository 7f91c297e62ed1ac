using System.Globalization;
using System.Text;

/// <summary>
/// The raid result screen: its model is the finish or sweep reply, with the named values "RaidId" and "Sweep".
/// Closing it after a sweep resumes the map's music; after a finished raid it takes the hero back to the map and
/// position the reply left in the models, and the map switch hides it.
/// </summary>
public sealed class UIRaidOver : UIBase
{
    public const int IdClose = 100, IdText = 101, IdItems = 102;
    public const string RaidIdKey = "RaidId";
    public const string SweepKey = "Sweep";
    public const string VictoryMusic = "sd_victory";

    public UiText? awardText;
    public SceneObject? root;
    public UIParams? awardItem;
    public readonly List<UIParams> itemList = new();
    public ShopModel? shopModel;
    public bool isSweep;

    public int RaidId => ViewData[RaidIdKey] is int id ? id : 0;
    public bool Sweep => ViewData[SweepKey] is true;

    internal static void Show(object reply, int raidId, bool sweep)
    {
        var ui = SafeLookup.Screen<UIRaidOver>();
        if (ui == null) return;
        ui.ViewData[RaidIdKey] = raidId;
        ui.ViewData[SweepKey] = sweep;
        ui.OpenWindow(reply);
    }

    public override void InitElements()
    {
        awardText = Element<UiText>(IdText);
        root = Element(IdItems)?.Owner;
        awardItem = root?.GetChild(0)?.GetComponent<UIParams>();
        if (awardItem != null) itemList.Add(awardItem);
        OnClick(IdClose, Close);
    }

    public override void PreShowWindow()
    {
        SetVisible(true);
        isSweep = Sweep;
        int stone = 0, justice = 0;
        IDictionary<int, int>? items = null;
        if (isSweep && ViewModel is S2c_SweepRaid sweep) (stone, justice, items) = (sweep.awardStone, sweep.awardJustice, sweep.awardItems);
        else if (!isSweep && ViewModel is S2c_FinishRaid finish) (stone, justice, items) = (finish.awardStone, finish.awardJustice, finish.awardItems);
        shopModel = Mgrs.ModelMgr.GetModel<ShopModel>();
        // The silver and cultivation shown are the raid row's; a raid without its row shows none.
        var row = SafeLookup.Row<RaidTemplate>(RaidId);
        if (awardText != null) awardText.Text = AwardText(row?.AwardGold ?? 0, row?.AwardRepair ?? 0, stone, justice, shopModel);
        ShowItems(items);
        root?.GetComponent<UIGrid>()?.RepositionNow();
        Mgrs.AudioMgr.PlayMusicOnce(VictoryMusic);
    }

    /// <summary>The reward lines; the VIP bonuses are the activity factor's share, truncated.</summary>
    public static string AwardText(int gold, int repair, int stone, int justice, ShopModel? shop)
    {
        var factor = shop?.VipTemp?.ActivityAdd ?? 0f;
        var vip = shop?.IsVip() == true;
        var goldAdd = (int)(gold * factor);
        var repairAdd = (int)(repair * factor);
        var sb = new StringBuilder("获得奖励:\n");
        if (gold > 0)
        {
            sb.Append("银两:").Append(gold.ToString(CultureInfo.InvariantCulture));
            if (goldAdd > 0 && vip) sb.Append("<color=#00ff00>+").Append(goldAdd.ToString(CultureInfo.InvariantCulture)).Append("</color>");
            sb.Append('\n');
        }
        if (stone > 0) sb.Append("元宝:").Append(stone.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (repair > 0)
        {
            sb.Append("修为:").Append(repair.ToString(CultureInfo.InvariantCulture));
            if (repairAdd > 0 && vip) sb.Append("<color=#00ff00>+").Append(repairAdd.ToString(CultureInfo.InvariantCulture)).Append("</color>");
            sb.Append('\n');
        }
        if (justice > 0) sb.Append("善恶值:").Append(justice.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    private void ShowItems(IDictionary<int, int>? items)
    {
        if (items == null)
        {
            foreach (var cell in itemList) cell.Owner.SetActive(false);
            return;
        }
        var list = items.ToList();
        ItemCells.Grow(root, itemList, list.Count, null);
        for (var i = 0; i < itemList.Count; i++)
        {
            var cell = itemList[i];
            // An item without its row is left out, with a log line.
            var row = i < list.Count ? ItemEntity.Row(list[i].Key) : null;
            cell.Owner.SetActive(row != null);
            if (row == null) continue;
            ItemCells.Show(cell, row);
            if (cell.GetComponentFromList<UiText>("txt_count") is { } count) count.Text = ItemCells.Count(list[i].Value);
        }
    }

    /// <summary>The close control.</summary>
    public void Close()
    {
        if (isSweep)
        {
            CloseWindow();
            Mgrs.AudioMgr.PlayBackMusic();
            return;
        }
        var raid = Mgrs.ModelMgr.GetModel<RaidModel>()!;
        MsgCenter.Instance.GetManager<MapManager>()?.SwitchMap(MapModel.CityId, false, new System.Numerics.Vector2(raid.LastPosX, raid.LastPosY));
    }
}
