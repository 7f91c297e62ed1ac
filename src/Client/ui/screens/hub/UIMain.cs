/// <summary>
/// The hub over the world map: the heads-up texts and bars, five red points, the task bar, the sliding attribute
/// panel, the map-item button and the buttons to every other screen. The map is shown only while the hub is.
/// </summary>
public sealed partial class UIMain : UIBase
{
    /// <summary>
    /// InitElements and BindButtons look the widgets up by these ids, so they must match the ids in
    /// the hub's layout. 114 to 116 are taken by the map widgets.
    /// </summary>
    public const int IdMap = 100, IdTour = 101, IdRanking = 102, IdPay = 103, IdShop = 104, IdCharacter = 105, IdBag = 106,
        IdQuest = 107, IdWorkshop = 108, IdMail = 109, IdSetting = 110, IdExplore = 111, IdSit = 112, IdTrace = 113,
        IdQixue = 117, IdJingjie = 118, IdJingli = 119, IdXiuwei = 120, IdGold = 121, IdMoney = 122, IdLatern = 123,
        IdAttrPanel = 124, IdDropPs = 125, IdRedPoints = 126, IdTaskBar = 130, IdChat = 131, IdHelp = 132, IdHate = 133,
        IdBattle = 135, IdHpBar = 140, IdExpBar = 141, IdLv = 142, IdGongli = 143, IdCreate = 144;

    /// <summary>
    /// The panel's Y when closed and when open: opening moves it from 172 to -138, 310 units.
    /// </summary>
    public const float attrFalsePosY = 172f, attrTruePosY = -138f;
    public const string HpFullText = "气血已满";

    /// <summary>
    /// Null until the first PreShowWindow and fetched again at each show, so code that may run
    /// earlier has to check them.
    /// </summary>
    private RoleModel? roleModel;
    private TravelModel? trModel;
    private TaskModel? taskModel;
    private ShopModel? shopModel;
    private EmailModel? mailModel;
    private SignModel? signModel;
    private RaidModel? raidModel;
    private ChatModel? chatModel;
    private MapManager? mapManager;

    /// <summary>
    /// Filled once by InitElements. The money text shows the role's Gold and the gold text its
    /// Stone, so go by the refresh methods and not by these names.
    /// </summary>
    private UiText? qixue, jingjie, jingli, xiuwei, gold, money, lvText, gongliText;
    private UiImage? hpSlider, expSlider;
    private UiRect? attrPanel, trace, roleBtn, shopBtn, gongfangBtn, bagBtn, btnLatern, btnSit;
    private ParticleSystem? dropPs;
    private UIParams? redPoints, taskBar;

    /// <summary>
    /// True from the click that opens the attribute panel until the next click or the next show of
    /// the hub.
    /// </summary>
    public bool attrState { get; private set; }

    /// <summary>
    /// Several ids are used twice: here for the rectangle a guide points at, and in BindButtons for
    /// the click. The fields come first, then the map widgets, then the clicks.
    /// </summary>
    public override void InitElements()
    {
        qixue = Element<UiText>(IdQixue);
        jingjie = Element<UiText>(IdJingjie);
        jingli = Element<UiText>(IdJingli);
        xiuwei = Element<UiText>(IdXiuwei);
        gold = Element<UiText>(IdGold);
        money = Element<UiText>(IdMoney);
        lvText = Element<UiText>(IdLv);
        gongliText = Element<UiText>(IdGongli);
        hpSlider = Element<UiImage>(IdHpBar);
        expSlider = Element<UiImage>(IdExpBar);
        attrPanel = Element<UiRect>(IdAttrPanel);
        dropPs = Element<ParticleSystem>(IdDropPs);
        redPoints = Element<UIParams>(IdRedPoints);
        taskBar = Element<UIParams>(IdTaskBar);
        trace = Element<UiRect>(IdTrace);
        roleBtn = Element<UiRect>(IdCharacter);
        shopBtn = Element<UiRect>(IdShop);
        gongfangBtn = Element<UiRect>(IdWorkshop);
        bagBtn = Element<UiRect>(IdBag);
        btnLatern = Element<UiRect>(IdLatern);
        btnSit = Element<UiRect>(IdSit);
        BindMapWidgets();
        BindButtons();
    }

    /// <summary>
    /// The models are fetched before any refresh, because the refreshes read these fields and would
    /// draw nothing, or dark points, without them.
    /// </summary>
    public override void PreShowWindow()
    {
        // Whatever clock scale and battle lock stood before, the hub starts at normal speed with
        // monster battles unlocked.
        World.Clock.Scale = 1f;
        MapManager.IsLockMonsterBattle = false;
        var models = Mgrs.ModelMgr;
        roleModel = models.GetModel<RoleModel>();
        trModel = models.GetModel<TravelModel>();
        taskModel = models.GetModel<TaskModel>();
        shopModel = models.GetModel<ShopModel>();
        mailModel = models.GetModel<EmailModel>();
        signModel = models.GetModel<SignModel>();
        raidModel = models.GetModel<RaidModel>();
        chatModel = models.GetModel<ChatModel>();
        mapManager = MsgCenter.Instance.GetManager(nameof(MapManager)) as MapManager;
        // Must precede GuideTrigger, which registers an NPC guide for whatever item is still on
        // the button.
        HideLeftMapTrigger();
        RefreshRedPoint(0);
        RefreshRedPoint(1);
        RefreshRedPoint(3);
        RefreshRedPoint(2);
        RefreshTaskBar();
        RefreshRedPoint(4);
        AudioEffectVolume.Mute = false;
        mapManager?.ShowMap(true);
        // State and position are reset together and without a slide. Were only one reset, the next
        // click would slide the panel towards where it already is.
        attrState = false;
        SetPanelY(attrFalsePosY);
        RefreshTips();
        GuideTrigger();
        Mgrs.UiMgr.GetUI<UIQuickQuest>()?.OpenWindow(null);
        // RefreshTips does not cover experience, level and power, so they are drawn here.
        RefreshExp();
        RefreshHp();
        RefreshLv();
        RefreshPower();
    }

    /// <summary>
    /// Undoes what PreShowWindow showed: the map and the quick-quest drawer. HideHub calls it
    /// before HideWindow.
    /// </summary>
    public override void PreHideWindow()
    {
        // A hub shown before the map existed still hides the map that exists now.
        var map = mapManager ?? MsgCenter.Instance.GetManager(nameof(MapManager)) as MapManager;
        // The Alive test skips a map manager that has been destroyed while the field still refers
        // to it.
        if (map is { Alive: true }) map.ShowMap(false);
        mapManager = null;
        base.PreHideWindow();
        if (Mgrs.UiMgr.GetUI<UIQuickQuest>() is { } drawer)
        {
            // The drawer is hidden in the same two steps as the hub in HideHub.
            drawer.PreHideWindow();
            drawer.HideWindow();
        }
    }

    /// <summary>
    /// Polls on every 30th frame, about twice a second at 60 frames per second. Receive has no case
    /// for either value, so without this they would stay as drawn at the show.
    /// </summary>
    protected override void OnUpdate()
    {
        // Energy regenerates with time, and a travel ends on the clock.
        if (World.Clock.FrameCount % 30 != 0) return;
        RefreshRedPoint(0);
        RefreshEnergy();
    }
}
