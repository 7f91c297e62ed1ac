using System.Globalization;
using Engine;
using KelFramework;

namespace LocalWorld;

/// <summary>The road's steps in order, with their bounds in frames (30 to a second).</summary>
public sealed partial class MainRoadPlayer
{
    private MapItemBox? _chest;
    private MapItemBase? _monster;
    private Dictionary<int, int> _bagBefore = new();

    private static MapManager? Map => MsgCenter.Instance.GetManager(nameof(MapManager)) as MapManager;
    private static Hero? HeroAvatar => MapManager.MainHero;
    private static RoleModel? Role => Mgrs.ModelMgr?.GetModel<RoleModel>();

    private List<Step> Road() => new()
    {
        new Step("start-up", 1800, () => MsgCenter.Instance.GetManager(nameof(GameStart)) is GameStart { ReachedLogin: true },
            () => "reached the login") { Peers = true },
        new Step("logged in", 600, () => Ui<UILogin>() is { ServerChoiceOpen: true },
            () => "logged in as " + Account + ", server " + (Ui<UILogin>()?.ShownServer?.RegionName ?? "?"))
        {
            Act = () => Act(() => Ui<UILogin>()?.Login(Account, Password)),
            Peers = true,
        },
        new Step("role creation", 600, Shown<UICreate>, () => "no role yet: role creation")
        {
            Act = () => Act(() => Ui<UILogin>()?.EnterGame()),
            Broken = () => Shown<UISelect>() ? "the account has a role already" : null,
            Peers = true,
        },
        new Step("role created", 600, () => Role?.NickName == RoleName && HeroAvatar != null,
            () => "role created: " + RoleName + " (" + RoleModel.RoleId + ")")
        {
            Act = () => Act(() => Ui<UICreate>()?.Create(BornType, Sex, RoleName)),
            Peers = true,
        },
        new Step("map entered", 900, () => MapRuns() && Shown<UIStart>(),
            () => "map entered: " + (MapManager.Template?.Name ?? "?") + " at " + Point(HeroAvatar!.Owner.Position)) { Peers = true },
        new Step("opening read", OpeningFrames, () => Ui<UIStart>()?.View?.GetElementById(UIStart.IdEnter)?.Owner.ActiveInHierarchy == true,
            () => "opening read"),
        new Step("hub", 150, () => Shown<UIMain>() && !Shown<UIStart>(), () => "the hub")
        {
            Act = () => Press(Ui<UIStart>(), UIStart.IdEnter),
        },
        new Step("walking to the chest", 150, Walking, () => "walking from " + Point(HeroAvatar!.Owner.Position) + " to " + Point(_chest!.Owner.Position))
        {
            Act = () => (_chest = Map?.Boxes.FirstOrDefault(b => b.UID == TownChest && b.IsLife)) != null && TapWorld(_chest.Owner.Position),
            Broken = () => Map?.Boxes.Any(b => b.UID == TownChest && b.IsLife) == false ? "no closed chest " + TownChest + " on the map" : null,
        },
        new Step("at the chest", 900, () => Still() && Ui<UIMain>()?.TriggerItem == _chest,
            () => "the hub offers " + _chest!.ElementName + " at " + Point(HeroAvatar!.Owner.Position)),
        new Step("chest opened", (int)(Hero.ActionSeconds * 30) + 300, () => _chest is { IsLife: false } && !Waiting(), () => "chest opened: " + Gained())
        {
            Act = () =>
            {
                _bagBefore = BagCounts();
                Hero.OpenBox(_chest!.UID);
                return true;
            },
            Peers = true,
        },
        new Step("walking to the monster", 150, () => Walking() || Shown<UICombat>(), () => "walking from " + Point(HeroAvatar!.Owner.Position) + " to " + _monster!.ElementName)
        {
            Act = () => (_monster = Map?.GetMonsters().FirstOrDefault(m => m.UID == TownMonster)) != null && TapWorld(_monster.Owner.Position),
            Broken = () => Map?.GetMonsters().Any(m => m.UID == TownMonster) == false ? "no monster " + TownMonster + " on the map" : null,
        },
        new Step("battle started", 900, () => Ui<UICombat>() is { } c && c.Owner.ActiveInHierarchy && (c.IsChoosing || c.isAuto),
            () => "battle against " + (BattleManagerBase.Current?.Other?.NickName ?? "?") + " started")
        { Peers = true },
        new Step("battle won", 3600, Shown<UIVictory>, () => "battle won in " + Turns().ToString(CultureInfo.InvariantCulture) + " turns")
        {
            Act = () => Ui<UICombat>() is { isAuto: true } || Press(Ui<UICombat>(), UICombat.IdAuto),
            Broken = () => Shown<UIFailure>() ? "the battle was lost" : null,
        },
        new Step("victory", 30, Shown<UIVictory>, () => "victory: " + Awards()),
        new Step("back on the map", 150, () => Shown<UIMain>() && !Shown<UIVictory>() && !Shown<UICombat>(),
            () => "back on the map at " + Point(HeroAvatar!.Owner.Position))
        {
            Act = () => Press(Ui<UIVictory>(), BattleResultScreen.IdClose),
        },
    };

    private static bool Act(Action act)
    {
        act();
        return true;
    }

    private static bool Waiting() => Ui<UIWait>() is { IsWaiting: true };

    /// <summary>The map runs behind no veil, its items' assets loaded and no request awaited.</summary>
    private static bool MapRuns()
        => HeroAvatar != null && !Shown<UILoading>() && Mgrs.AssetMgr.IsIdle && !Waiting();

    private static bool Walking() => HeroAvatar?.Ctrl is { IsMoving: true };

    private static bool Still() => HeroAvatar?.Ctrl is { IsMoving: false } c && c.seeker is not { IsWaiting: true };

    private static Dictionary<int, int> BagCounts()
    {
        var counts = new Dictionary<int, int>();
        var bag = Mgrs.ModelMgr.GetModel<BagModel>();
        if (bag == null) return counts;
        foreach (var item in bag.Bags) counts[item.tempId] = counts.GetValueOrDefault(item.tempId) + item.num;
        foreach (var equip in bag.Equips.Values) counts[equip.tempId] = counts.GetValueOrDefault(equip.tempId) + 1;
        return counts;
    }

    /// <summary>What the bag gained since the chest was opened, as "name ×count" by item row.</summary>
    private string Gained()
    {
        var now = BagCounts();
        var parts = now.Where(p => p.Value > _bagBefore.GetValueOrDefault(p.Key)).OrderBy(p => p.Key)
            .Select(p => (Mgrs.TableMgr.Get<ItemTemplate>(p.Key)?.Name ?? "item " + p.Key.ToString(CultureInfo.InvariantCulture))
                         + " ×" + (p.Value - _bagBefore.GetValueOrDefault(p.Key)).ToString(CultureInfo.InvariantCulture));
        var text = string.Join(", ", parts);
        return text.Length > 0 ? text : "nothing";
    }

    /// <summary>The turns of the battle: each finished one is on the action record; the last, which killed, is not.</summary>
    private static int Turns() => BattleManagerBase.BattleRecord.Count(r => r.type == 1) + 1;

    private static string Awards()
    {
        var text = TextMarkup.Strip(Ui<UIVictory>()?.AwardText ?? "");
        return string.Join(" ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
