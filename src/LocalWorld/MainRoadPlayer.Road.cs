/*
 * Builds the ordered list of steps by which a scripted player takes the game from start-up through
 * login, role creation, a chest, a recharge, a battle and a second login to quitting. Each step
 * pairs a bound in frames with a condition read from live game state and a line that reports what
 * was reached; many also carry presses that bring the condition about. Steps hand values on
 * through the fields (the chest, the bag counts, the role's name, the saved position), so they
 * only work in this order. The helpers below look the screens up afresh on each call, mostly
 * giving null, false or "?" while something is absent, so a condition can be asked before its
 * screen exists.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using KelFramework;

namespace LocalWorld;

/// <summary>The road's steps in order, with their bounds in frames (30 to a second).</summary>
public sealed partial class MainRoadPlayer
{
    /// <summary>
    /// Set by the walk to the chest and compared by reference with what the hub and the dialogue
    /// offer. It is kept because the lookup only accepts boxes with IsLife, so the opened chest,
    /// whose IsLife the later step wants false, could not be found again.
    /// </summary>
    private MapItemBox? _chest;
    /// <summary>
    /// Null until the walk to the monster finds one; that step's report relies on it being set.
    /// </summary>
    private MapItemBase? _monster;
    /// <summary>
    /// Bag counts by item row as they were just before the chest was opened: the baseline for
    /// Gained and ShownInBag. While it is empty, everything in the bag would count as gained.
    /// </summary>
    private Dictionary<int, int> _bagBefore = new();
    /// <summary>
    /// Fetched when the buy button is about to be pressed; its Order ends the "recharge ordered"
    /// step and its Result feeds "recharge paid". Null before that, hence the null-conditional
    /// reads in both conditions.
    /// </summary>
    private RoadEar? _ear;
    /// <summary>
    /// The very row whose buy button was pressed, so the report does not look up the first row a
    /// second time.
    /// </summary>
    private UIParams? _bought;
    /// <summary>
    /// The ingots label as shown before buying. It only goes into the report; the condition checks
    /// the new amount against the result instead.
    /// </summary>
    private string _ingotsBefore = "";

    /// <summary>
    /// Looked up on each use and null while no map manager is registered, so callers must use a
    /// null-conditional read.
    /// </summary>
    private static MapManager? Map => MsgCenter.Instance.GetManager(nameof(MapManager)) as MapManager;
    private static Hero? HeroAvatar => MapManager.MainHero;
    private static RoleModel? Role => Mgrs.ModelMgr?.GetModel<RoleModel>();

    /// <summary>
    /// Empty until the creation step reads the drawn name. That step asks for a non-empty name
    /// first, so a role without a name cannot match it, and the second login finds the role's slot
    /// by it.
    /// </summary>
    private string _roleName = "";
    /// <summary>
    /// Where the hero stood when the logout was confirmed; the second map entry must put the hero
    /// back there.
    /// </summary>
    private Vector3 _savedAt;
    /// <summary>
    /// Empty until the last act builds the path. File.Exists is false for an empty path, so the
    /// last step cannot pass early.
    /// </summary>
    private string _fogFile = "";

    /// <summary>The name the random button drew for the role, once created.</summary>
    public string RoleName => _roleName;

    /// <summary>
    /// Conditions, acts and reports are lambdas, so building the list touches no screen; only names
    /// and bounds are worked out here. At 30 frames a second 1800 is 60 seconds, and the chest's
    /// bound is the opening action's length plus 300 frames, or 10 seconds. Reports use "!" on
    /// values that their own condition or an earlier step has established, so loosening a condition
    /// or reordering steps can turn a report into a null dereference.
    /// </summary>
    private List<Step> Road() => new()
    {
        new Step("start-up", 1800, () => MsgCenter.Instance.GetManager(nameof(GameStart)) is GameStart { ReachedLogin: true },
            () => "reached the login") { Peers = true },
        new Step("logged in", 600, () => Ui<UILogin>() is { ServerChoiceOpen: true }, () => "logged in as " + Account)
        {
            // The first act counts as done without a press when the login chooser is not up. Both
            // fields must be filled before the login button sends them.
            Acts = new[]
            {
                () => !Shown(UILogin.IdChooser) || Press(Part(Ui<UILogin>(), UILogin.IdChooser, "btn_accLoginMode"), "btn_accLoginMode"),
                () => Type(AccountPart("ipf_account"), "ipf_account", Account),
                () => Type(AccountPart("ipf_password"), "ipf_password", Password),
                () => Press(AccountPart("btn_login"), "btn_login"),
            },
            Peers = true,
        },
        new Step("server chosen", 300, () => Ui<UILogin>() is { ServerChoiceOpen: true, ShownServer.Id: ServerId } && !ListOpen(),
            () => "server chosen: " + (Ui<UILogin>()?.ShownServer?.RegionName ?? "?"))
        {
            // A notice is dismissed only if one is up. The range tab comes before the row because
            // ServerRow searches only the rows the list currently shows. The step ends when the
            // list has closed again and the login screen names the chosen server.
            Acts = new[]
            {
                () => !Shown<UINotice>() || Press(Ui<UINotice>(), UINotice.IdConfirm),
                () => Press(Ui<UILogin>(), UILogin.IdServerBox),
                () => Press(RangeTab(), "the tab of servers 1 to 20"),
                () => Press(ServerRow(), "the row of server " + ServerId.ToString(CultureInfo.InvariantCulture)),
            },
        },
        new Step("role creation", 600, Shown<UICreate>, () => "no role yet: role creation")
        {
            Act = () => Press(Part(Ui<UILogin>(), UILogin.IdEnterPanel, "btn_enterGame"), "btn_enterGame"),
            Broken = () => Shown<UISelect>() ? "the account has a role already" : null,
            Peers = true,
        },
        new Step("role created", 600, () => _roleName.Length > 0 && Role?.NickName == _roleName && HeroAvatar != null,
            () => "role created: " + _roleName + " (" + RoleModel.RoleId + ")")
        {
            Acts = new[]
            {
                () => Press(Ui<UICreate>(), Sex == UICreate.Woman ? UICreate.IdWoman : UICreate.IdMan),
                () => Press(OriginRow(), "the origin of born type " + BornType.ToString(CultureInfo.InvariantCulture)),
                () => Press(Ui<UICreate>(), UICreate.IdRandom),
                () =>
                {
                    // Read after the random draw and before the create press, because the
                    // condition compares the role's nickname with exactly this text. A redraw
                    // overwrites it, and a missing screen leaves it empty, which keeps the step
                    // from passing.
                    _roleName = Ui<UICreate>()?.NameText ?? "";
                    return Press(Ui<UICreate>(), UICreate.IdCreate);
                },
            },
            // A drawn name the server refuses leaves the screen up: the player draws again.
            Again = () => Shown<UICreate>() && !Waiting() && Role?.NickName != _roleName,
            Peers = true,
        },
        new Step("map entered", 900, () => MapRuns() && Shown<UIStart>(),
            () => "map entered: " + (MapManager.Template?.Name ?? "?") + " at " + Point(HeroAvatar!.Owner.Position)) { Peers = true },
        new Step("opening read", OpeningFrames, () => Ui<UIStart>()?.View?.GetElementById(UIStart.IdEnter)?.Owner.ActiveInHierarchy == true,
            () => "opening read"),
        new Step("hub", 150, () => Shown<UIMain>() && !Shown<UIStart>(),
            () => "the hub: " + HubText(UIMain.IdCity) + " at " + Point(HeroAvatar!.Owner.Position) + ", silver " + HubText(UIMain.IdMoney)
                  + ", ingots " + HubText(UIMain.IdGold))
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
        new Step("dialogue", 60, () => Ui<UITalk>() is { Owner.ActiveInHierarchy: true } t && t.Item == _chest && BoxChoice() != null,
            () => "the dialogue of " + _chest!.ElementName + " offers " + ChoiceName())
        {
            // The step before has already seen the hub offer this chest, so the trigger opens its
            // dialogue and not that of another map item.
            Act = () => Press(Ui<UIMain>(), UIMain.IdMapTrigger),
        },
        new Step("chest opened", (int)(Hero.ActionSeconds * 30) + 300, () => _chest is { IsLife: false } && !Waiting(),
            () => "chest opened through the dialogue: " + Gained())
        {
            Act = () =>
            {
                // Must come before the press. With 2 of an item before and 3 after, the gain is 1;
                // a count taken after the chest had paid out would show no gain.
                _bagBefore = BagCounts();
                return Press(BoxChoice()?.Owner, "the dialogue's open choice");
            },
            Peers = true,
        },
        new Step("bag shown", 60, () => Ui<UIBag>() is { Owner.ActiveInHierarchy: true } && ShownInBag().Count > 0,
            () => "bag shown: " + string.Join(", ", ShownInBag()))
        {
            // An open bag is not enough: the condition also wants at least one cell showing an
            // item whose count has grown since the chest was opened.
            Act = () => Press(Ui<UIMain>(), UIMain.IdBag),
        },
        new Step("bag closed", 60, () => Shown<UIMain>() && !Shown<UIBag>(), () => "bag closed")
        {
            Act = () => Press(Ui<UIBag>(), UIBag.IdClose),
        },
        new Step("pay screen", 60, () => Shown<UIPay>() && RechargeRow() != null,
            () => "pay screen: " + RechargeText(RechargeRow()) + " first of " + RechargeRows().Count.ToString(CultureInfo.InvariantCulture)
                  + " recharge goods, ingots " + PayText(UIPay.IdStone))
        {
            // The condition also needs a recharge row, so the goods are listed before the next
            // step picks one.
            Act = () => Press(Ui<UIMain>(), UIMain.IdPay),
        },
        new Step("recharge ordered", 300, () => _ear?.Order != null,
            () => "recharge ordered: " + RechargeText(_bought) + ", order " + _ear!.Order!.orderNo + " of " + _ear.Order.PriceText
                  + " handed to the channel")
        {
            Act = () =>
            {
                _ear = MsgCenter.Instance.GetManager<RoadEar>();
                // Comes before the press, so that what the step waits for belongs to this purchase
                // and nothing the press brings is cleared away.
                _ear?.Clear();
                _bought = RechargeRow();
                // Has to be read before buying, since the same label later shows the new total.
                _ingotsBefore = PayText(UIPay.IdStone);
                return Press(_bought?.GetComponentFromList("btn_buy"), "the buy button of " + RechargeText(_bought));
            },
            Peers = true,
        },
        new Step("recharge paid", 600, () => _ear?.Result is { } r && !Waiting() && PayText(UIPay.IdStone) == Whole(r.currStone) && PaidToast() != null,
            () => "recharge paid: order " + _ear!.Result!.orderId + " answered " + PaidToast() + ", ingots " + _ingotsBefore + " → " + PayText(UIPay.IdStone))
        {
            // Nothing is pressed here; the step waits for the outcome of the buy press. A result
            // must have come, no request may be pending, the label must equal the result's
            // currStone and the success toast must have shown. A result of 600 needs the label to
            // read "600" exactly.
            Peers = true,
        },
        new Step("pay screen closed", 60, () => Shown<UIMain>() && !Shown<UIPay>(), () => "pay screen closed: the hub shows ingots " + HubText(UIMain.IdGold))
        {
            Act = () => Press(Ui<UIPay>(), UIPay.IdClose),
        },
        new Step("walking to the monster", 150, () => Walking() || Shown<UICombat>(), () => "walking from " + Point(HeroAvatar!.Owner.Position) + " to " + _monster!.ElementName)
        {
            Act = () => (_monster = Map?.GetMonsters().FirstOrDefault(m => m.UID == TownMonster)) != null && TapWorld(_monster.Owner.Position),
            Broken = () => Map?.GetMonsters().Any(m => m.UID == TownMonster) == false ? "no monster " + TownMonster + " on the map" : null,
        },
        new Step("battle started", 900, () => Shown<UICombat>() && BattleManagerBase.Current is { Player: not null, Other: not null, gameOver: false },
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
        new Step("logged out", 600, () => Shown<UILogin>() && !Shown<UIMain>(), () => "logged out at " + Point(_savedAt))
        {
            Acts = new[]
            {
                () => Press(Ui<UIMain>(), UIMain.IdSetting),
                () => Press(Ui<UISetting>(), UISetting.IdSwitch),
                () =>
                {
                    // Taken before the confirming press, while the hero is still on the map. With
                    // no hero the earlier value stays.
                    if (HeroAvatar is { } hero) _savedAt = hero.Owner.Position;
                    return Press(PlayerHands.BoxButton("确定"), "the box's 确定");
                },
            },
            Peers = true,
        },
        new Step("logged in again", 600, () => Ui<UILogin>() is { ServerChoiceOpen: true }, () => "logged in again as " + Account)
        {
            // Nothing is typed this time: the panel is expected to hold the account from the first
            // login. Broken reports a text that differs from it, so the road does not go on under
            // another account.
            Acts = new[]
            {
                () => !Shown(UILogin.IdChooser) || Press(Part(Ui<UILogin>(), UILogin.IdChooser, "btn_accLoginMode"), "btn_accLoginMode"),
                () => Press(AccountPart("btn_login"), "btn_login"),
            },
            Broken = () => Shown(UILogin.IdAccPanel) && Ui<UILogin>()?.ipf_account?.Text is { } typed && typed != Account
                ? "the account panel holds another account" : null,
            Peers = true,
        },
        new Step("role chosen", 600, () => Ui<UISelect>() is { Owner.ActiveInHierarchy: true, curSelect: { } r } && r.nickName == _roleName,
            () => "role chosen: " + _roleName)
        {
            // The last act yields false until the role selection is up, since the enter press
            // before it only asks for that screen. The step then needs the selected role to carry
            // the name drawn at creation.
            Acts = new[]
            {
                () => !Shown<UINotice>() || Press(Ui<UINotice>(), UINotice.IdConfirm),
                () => Press(Part(Ui<UILogin>(), UILogin.IdEnterPanel, "btn_enterGame"), "btn_enterGame"),
                () => Shown<UISelect>() && Press(RoleSlot(), "the slot of " + _roleName),
            },
            Peers = true,
        },
        new Step("map entered again", 900, () => MapRuns() && Shown<UIMain>() && Near(HeroAvatar!.Owner.Position, _savedAt),
            () => "map entered: " + (MapManager.Template?.Name ?? "?") + " at " + Point(HeroAvatar!.Owner.Position))
        {
            Act = () => Press(Ui<UISelect>(), UISelect.IdEnter),
            Peers = true,
        },
        new Step("quit box", 60, () => QuitBox() != null && PlayerHands.BoxButton(QuitButton) != null, () => "the back key asks: " + QuitBox())
        {
            Act = () => Act(_hands.Back),
        },
        // The application quits at the end of the frame; quitting writes the map's fog.
        new Step("fog written", 30, () => _world.Quitted && File.Exists(_fogFile), () => "quit through the box's " + QuitButton + ": fog written")
        {
            Act = () =>
            {
                // Built before quitting, while the map, the role id and the template can still be
                // read. Role id 12 on map template 3 gives "12_fog_3.fog" in the map's fog folder;
                // without a template the number is 0.
                _fogFile = Path.Combine(Map?.FOG_PATH ?? "", RoleModel.RoleId + "_fog_" + (MapManager.Template?.ID ?? 0).ToString(CultureInfo.InvariantCulture) + ".fog");
                return Press(PlayerHands.BoxButton(QuitButton), "the box's " + QuitButton);
            },
        },
    };

    /// <summary>
    /// The caption by which the quit box's button is found, so it has to match the text the game
    /// puts on it.
    /// </summary>
    private const string QuitButton = "确定";

    /// <summary>The quit box as "title: text", once it asks; nothing before.</summary>
    private static string? QuitBox()
        => UIMessageBox.IsShow() && UIMessageBox.Instance is { Title: "提示", Content: SdkBase.QuitText } box ? box.Title + ": " + box.Content : null;

    /// <summary>
    /// Reads only the first tab, and only when it is the recharge tab with a list; rows that carry
    /// no ShopEntity are dropped. It gives an empty list, never null, so callers can count it
    /// directly.
    /// </summary>
    private static List<UIParams> RechargeRows()
        => Ui<UIPay>()?.Tabs.Tab(0) is UIChongZhi { List: { } list } ? UIList.ShownRows(list).Where(r => r.ObjectParam is ShopEntity).ToList() : new();

    /// <summary>The recharge row the player picks: the first one listed.</summary>
    private static UIParams? RechargeRow() => RechargeRows().FirstOrDefault();

    /// <summary>A recharge row as it reads: its name and its price.</summary>
    private static string RechargeText(UIParams? row)
        => row == null ? "?" : Label(row.GetComponentFromList<UiText>("txt_itemName")) + " for " + Label(row.GetComponentFromList<UiText>("txt_costGold"));

    /// <summary>
    /// Strips the markup so that a coloured number still compares equal to its plain digits; a
    /// missing text reads "?".
    /// </summary>
    private static string Label(UiText? text) => text == null ? "?" : TextMarkup.Strip(text.Text);

    /// <summary>
    /// Gives "?" when the screen, the element or its text is missing. As that never equals a
    /// number, a closed pay screen cannot pass the "recharge paid" check.
    /// </summary>
    private static string PayText(int eId) => Label(Element(Ui<UIPay>(), eId)?.GetComponent<UiText>());

    /// <summary>The toast of the paid recharge, without its markup; nothing before it came.</summary>
    private static string? PaidToast()
        => Ui<UIToast>()?.Recent.Select(t => TextMarkup.Strip(t.text)).LastOrDefault(t => t.StartsWith("充值成功", StringComparison.Ordinal));

    /// <summary>
    /// Plain digits without group separators, 12345 as "12345", the form the pay screen's label is
    /// compared with.
    /// </summary>
    private static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The dialogue's entry that opens the box.</summary>
    private static UIParams? BoxChoice()
        => Ui<UITalk>()?.Menus.FirstOrDefault(m => m.Owner.ActiveInHierarchy && m.ObjectParam is ChoiceTemplate { ActionType: (int)EChoiceActionType.openbox });

    private static string ChoiceName() => BoxChoice()?.ObjectParam is ChoiceTemplate c ? c.Name : "?";

    /// <summary>The names of the items the bag's cells show that the chest gave.</summary>
    private List<string> ShownInBag()
    {
        var shown = new List<string>();
        // A bag screen that is not there counts as one without cells, so the result is empty and
        // the step keeps waiting.
        foreach (var cell in Ui<UIBag>()?.Cells ?? Array.Empty<UIParams>())
        {
            // Skips cells with no icon, with a hidden icon, or whose icon carries no item.
            if (cell.GameObjectParam is not { ActiveInHierarchy: true } icon || icon.GetComponent<UIParams>()?.ObjectParam is not ItemEntity item) continue;
            // Compares whole-bag totals by item row, not the cell's own stack: 2 before and 5 now
            // lists the item, 2 and 2 does not. An item spread over several cells is named once,
            // as are two rows with the same name.
            if (item.ItemTemplate is { } row && BagCounts().GetValueOrDefault(row.ID) > _bagBefore.GetValueOrDefault(row.ID) && !shown.Contains(row.Name))
                shown.Add(row.Name);
        }
        return shown;
    }

    private static SceneObject? AccountPart(string name) => Part(Ui<UILogin>(), UILogin.IdAccPanel, name);

    /// <summary>Whether a login panel shows.</summary>
    private static bool Shown(int loginPanel) => Element(Ui<UILogin>(), loginPanel) is { ActiveInHierarchy: true };

    private static bool ListOpen() => Element(Ui<UILogin>(), UILogin.IdServerList) is { ActiveInHierarchy: true };

    /// <summary>
    /// Finds only a row the list shows at the moment, so it is null until the list is open on the
    /// right range. ServerId stands in a pattern and must therefore stay a compile-time constant.
    /// </summary>
    private static SceneObject? ServerRow()
        => Element(Ui<UILogin>(), UIServerSelect.IdRows) is { } rows
            ? UIList.ShownRows(rows).FirstOrDefault(r => r.ObjectParam is MsgDefine.dto_region { Id: ServerId })?.Owner
            : null;

    /// <summary>The server list's first range tab (servers 1 to 20).</summary>
    private static SceneObject? RangeTab()
        => Element(Ui<UILogin>(), UIServerSelect.IdTabs)?.Children
            .FirstOrDefault(c => c.ActiveSelf && c.GetComponent<UIParams>() is { IntParam: 0 } && c.GetComponent<UIToggle>() != null);

    /// <summary>
    /// In the pattern the first BornType is the template's property and the second this player's
    /// constant, which must stay one for the pattern to compile.
    /// </summary>
    private static SceneObject? OriginRow()
        => Element(Ui<UICreate>(), UICreate.IdOrigins) is { } rows
            ? UIList.ShownRows(rows).FirstOrDefault(r => r.ObjectParam is RoleTemplate { BornType: BornType })?.Owner
            : null;

    private SceneObject? RoleSlot()
    {
        // Matched by name, as the road keeps no role id of its own; null when no slot holds that
        // role.
        var slot = Ui<UISelect>()?.selections.FirstOrDefault(s => s.ObjectParam is MsgDefine.dto_role r && r.nickName == _roleName);
        return slot?.GetComponentFromList("tog_select");
    }

    private static string HubText(int eId) => Element(Ui<UIMain>(), eId)?.GetComponent<UiText>() is { } t ? TextMarkup.Strip(t.Text) : "?";

    /// <summary>
    /// Compares x and y only, so a difference in depth does not matter. Points 0.03 apart are near,
    /// points 0.1 apart are not.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) < 0.05f;

    /// <summary>
    /// Lets an action without a result serve as a step's act: it always counts as done unless it
    /// throws.
    /// </summary>
    private static bool Act(Action act)
    {
        act();
        return true;
    }

    private static bool Waiting() => Ui<UIWait>() is { IsWaiting: true };

    /// <summary>The map runs behind no veil, its items' assets loaded and no request awaited.</summary>
    private static bool MapRuns()
        => HeroAvatar != null && !Shown<UILoading>() && Mgrs.AssetMgr.IsIdle && !Waiting();

    /// <summary>
    /// False also when there is no hero or no controller, as Still is, so neither can be replaced
    /// by the negation of the other.
    /// </summary>
    private static bool Walking() => HeroAvatar?.Ctrl is { IsMoving: true };

    /// <summary>
    /// A hero whose seeker is still waiting does not count as still, even though not moving yet; a
    /// controller without a seeker does.
    /// </summary>
    private static bool Still() => HeroAvatar?.Ctrl is { IsMoving: false } c && c.seeker is not { IsWaiting: true };

    /// <summary>
    /// Totals by item row over bag and equipment, freshly built on each call, so a kept result such
    /// as _bagBefore does not change with the bag.
    /// </summary>
    private static Dictionary<int, int> BagCounts()
    {
        var counts = new Dictionary<int, int>();
        var bag = Mgrs.ModelMgr.GetModel<BagModel>();
        // Without a bag model the counts are empty, which reads the same as an empty bag.
        if (bag == null) return counts;
        // Adds up, because one item row may fill several entries: stacks of 99 and 1 make 100.
        foreach (var item in bag.Bags) counts[item.tempId] = counts.GetValueOrDefault(item.tempId) + item.num;
        // Equipment is counted one per piece, on top of entries of the same row.
        foreach (var equip in bag.Equips.Values) counts[equip.tempId] = counts.GetValueOrDefault(equip.tempId) + 1;
        return counts;
    }

    /// <summary>What the bag gained since the chest was opened, as "name ×count" by item row.</summary>
    private string Gained()
    {
        var now = BagCounts();
        // Keeps only rows that grew; items used up are left out. With 2 of row 7 before, and 5 of
        // row 7 and 1 of row 3 now, it lists row 3 "×1", then row 7 "×3". Sorting by row id keeps
        // the order independent of the dictionary's, and a row missing from the table is named by
        // its number.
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
        // The award text spans lines and carries markup. Stripped, trimmed and rid of blank lines
        // it becomes one line for the report; without a victory screen it is empty.
        var text = TextMarkup.Strip(Ui<UIVictory>()?.AwardText ?? "");
        return string.Join(" ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
