using ServerFramework.Tools;

/// <summary>
/// One battle between the hero and one opponent, on an engine object of its own, registered as
/// "BattleManagerBase" while it runs. The kinds differ in the opponent, the end request and the result values.
/// </summary>
public abstract partial class BattleManagerBase : ManagerBase
{
    public const string RegistryName = "BattleManagerBase";
    private const int NpcKinds = 0x65F;
    private const int OtherKinds = 0x9A0;

    public EBattleType BattleType;
    public CopyTemplate? CopyTemp;
    protected StreamMsg? _battleMsg;
    protected UICombat? _uicombat;

    public static MyRandom BattleRand = new(1);
    public static string BattleToken = "";
    public static readonly List<S_Battle> BattleRecord = new();

    protected float _playerSpeed;
    protected float _playerDistance;
    protected float _otherSpeed;
    protected float _otherDistance;
    protected float _maxDistance;
    protected bool _isMove;

    protected BattleBase? _player;
    protected BattleBase? _other;

    public bool gameOver;

    private MsgCenter? _registry;
    private int _copyId;

    static BattleManagerBase() => World.AddStaticReset(() =>
    {
        BattleRand = new MyRandom(1);
        BattleToken = "";
        BattleRecord.Clear();
    });

    public override string MgrName => RegistryName;

    public BattleBase? Player => _player;
    public BattleBase? Other => _other;
    public bool IsMove => _isMove;
    public StreamMsg? BattleMsg => _battleMsg;

    /// <summary>The running battle, when one is registered.</summary>
    public static BattleManagerBase? Current => MsgCenter.Instance.GetManager(RegistryName) as BattleManagerBase;

    /// <summary>Makes and starts the battle of a start reply. The previous battle, if any, is closed first.</summary>
    public static BattleManagerBase? CreateBattle(EBattleType type, StreamMsg msg, int copyId, int randseed, string battleToken)
    {
        var center = MsgCenter.Instance;
        if (center.GetManager(RegistryName) is BattleManagerBase old)
        {
            // Out of the registry now: its end-of-frame destroy must not take the new battle's entry with it.
            center.RemoveManager(old);
            old.Close();
        }
        var bit = 1 << (int)type;
        var obj = SceneObject.Create("_" + type + "_battle");
        BattleManagerBase mgr;
        if ((int)type >= 0 && (int)type < 31 && (NpcKinds & bit) != 0) mgr = obj.AddComponent<BattleWithNpc>();
        else if ((int)type >= 0 && (int)type < 31 && (OtherKinds & bit) != 0) mgr = obj.AddComponent<BattleWithOther>();
        else
        {
            Log.Error("not imp battle type");
            SceneObject.Destroy(obj);
            return null;
        }
        mgr.InitBattle(type, copyId, msg, randseed, battleToken);
        mgr._registry = center;
        center.AddManager(mgr);
        return mgr;
    }

    /// <summary>Sets the battle up; called once by <see cref="CreateBattle"/>.</summary>
    public void InitBattle(EBattleType battleType, int copyId, StreamMsg msg, int randSeed, string battleToken)
    {
        BattleRecord.Clear();
        gameOver = false;
        Mgrs.UiMgr.HideAll();
        UIQuickLoad.Show();
        if (MapManager.MainHero is { Alive: true } hero)
        {
            hero.StopMove();
            hero.Owner.SetActive(false);
        }
        BattleToken = battleToken;
        _copyId = copyId;
        CopyTemp = Mgrs.TableMgr.Get<CopyTemplate>(copyId);
        BattleType = battleType;
        _battleMsg = msg;
        BattleRand = new MyRandom(randSeed);
        _uicombat = Mgrs.UiMgr.GetUI<UICombat>();
        _isMove = false;
        _playerDistance = 0f;
        _otherDistance = 0f;
        Mgrs.AudioMgr.StopBackMusic();
        StartRoutine(ReadyBattle());
        if (IsSyncMap)
        {
            GameGlobal.GameNet.PlayerEnterBattle();
            MsgCenter.Instance.GetManager<PlayersManager>()?.Clear();
        }
    }

    protected static bool IsSyncMap => MapManager.Template?.NeedSyncMove == 1;

    public BattleBase? GetEnemy(BattleBase self) => self.Camp == Ecamp.enemy ? _player : _other;

    /// <summary>Builds the opponent on the right panel; the kinds override it.</summary>
    protected virtual void ReadyOther() { }

    protected virtual void GoBattle() => CalSpeed();

    /// <summary>Sends the end request of the battle type; the kinds override it.</summary>
    public virtual void Gameover() { }

    /// <summary>Takes the end reply after its handler applied the rewards; the kinds override it.</summary>
    public virtual void Account(StreamMsg msg) { }

    /// <summary>A replaced battle stops at once: no further turn, wait or end request.</summary>
    private void Close()
    {
        gameOver = true;
        _isMove = false;
        StopAllRoutines();
        SceneObject.Destroy(Owner);
    }

    protected override void OnDestroy()
    {
        // Only this battle's own entry: a newer battle may hold the name by now.
        if (_registry is { Alive: true } center && ReferenceEquals(center.GetManager(RegistryName), this)) center.RemoveManager(this);
    }
}
