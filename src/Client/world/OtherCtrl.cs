using System.Globalization;
using System.Numerics;

/// <summary>
/// Another player's avatar: walks by dead reckoning towards the last target the server gave, shows the player's
/// name, title, portrait and battle mark, colours the name by the relationship to the role, opens the observer
/// screen when tapped and leaves when it stands outside the hero's interest area.
/// </summary>
public sealed class OtherCtrl : Component, IMsgPost
{
    /// <summary>The interest test runs on the frames whose number is a multiple of this.</summary>
    public const int CheckEveryFrames = 60;

    public static readonly Color EnemyColor = new(1, 0, 0, 1);
    public static readonly Color PlainColor = new(0, 1, 0, 1);

    public SceneObject? evtTrigger;
    public int PlayerId { get; set; }
    public string Role_Id { get; set; } = "";

    /// <summary>0 none, 1 on the role's hate list, 2 of the school at war with the role's school.</summary>
    public int Relationship;

    private string nick_name = "";
    private int titleId;
    public int BornType { get; set; }
    public int SchoolId { get; set; }
    public int Level { get; set; }
    private int sex;
    private EPlayerState state;
    public float Speed { get; set; }
    public Vector2 targetPos;
    private SceneObject? myTransform;
    private Vector2 moveDir;
    private bool isMove;
    private UiText? nickName;
    private UiText? title;
    private SpriteView? headIcon;
    private float needMoveTime;
    private PlayersManager? players;
    private SceneObject? battleIcon;
    private bool _widgets;

    public bool IsMove => isMove;
    public Vector2 MoveDir => moveDir;
    public float NeedMoveTime => needMoveTime;
    public PlayersManager? Players => players;
    public UiText? NameText { get { Widgets(); return nickName; } }
    public UiText? TitleText { get { Widgets(); return title; } }
    public SpriteView? HeadIcon { get { Widgets(); return headIcon; } }
    public SceneObject? BattleIcon { get { Widgets(); return battleIcon; } }

    private Vector2 Pos
    {
        get
        {
            var p = (myTransform ??= Owner).Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public string Nick_name
    {
        get => nick_name;
        set
        {
            nick_name = value ?? "";
            Widgets();
            // Another player's name is outside text: shown with its markup neutralised.
            if (nickName != null) nickName.Text = PlayerText.Sanitize(nick_name);
        }
    }

    public int TitleId
    {
        get => titleId;
        set
        {
            titleId = value;
            Widgets();
            if (title != null) title.Text = Hero.TitleLine(value);
        }
    }

    public int Sex
    {
        get => sex;
        set
        {
            sex = value;
            SetPortrait();
        }
    }

    public EPlayerState State
    {
        get => state;
        set
        {
            state = value;
            Widgets();
            battleIcon?.SetActive(value == EPlayerState.battle);
        }
    }

    protected override void OnStart()
    {
        myTransform = Owner;
        _widgets = false;
        Widgets();
    }

    /// <summary>Finds the widgets once: at start, or on the first write before it.</summary>
    private void Widgets()
    {
        if (_widgets) return;
        _widgets = true;
        var ps = GetComponent<UIParams>();
        nickName = ps?.GetComponentFromList<UiText>("txt_name");
        title = ps?.GetComponentFromList<UiText>("txt_title");
        battleIcon = ps?.GetComponentFromList("isBattle");
        headIcon = GetComponent<SpriteView>();
    }

    public void Init(S_Player data, PlayersManager manager)
    {
        BornType = data.born_type;
        PlayerId = data.playerId;
        Role_Id = data.role_Id ?? "";
        Nick_name = data.nick_name;
        TitleId = data.titleId;
        Sex = data.sex;
        State = (EPlayerState)data.state;
        Speed = data.speed;
        SchoolId = data.shcoolId;
        Level = data.lv;
        players = manager;
        if (state == EPlayerState.move) StartMove(new Vector2(data.target.x, data.target.y), Speed);
        else isMove = false;
        if (!CheckInHeroArea()) return;
        ChangeRelationship();
    }

    /// <summary>Walks from where the avatar stands towards <paramref name="target"/>; a walk of no time keeps the walking flag as it was.</summary>
    public void StartMove(Vector2 target, float speed)
    {
        Speed = speed;
        var cur = Pos;
        var d = Vector2.Distance(cur, target);
        needMoveTime = d / Speed;
        moveDir = HeroCtrl.Unit(target - cur);
        if (needMoveTime > 0) isMove = true;
    }

    /// <summary>Walks on at the last speed to the stop position.</summary>
    public void StopMove(Vector2 target) => StartMove(target, Speed);

    /// <summary>Puts the avatar elsewhere; a walk in progress goes on from there for the time it had left.</summary>
    public void TranslatePos(Vector2 pos) => (myTransform ??= Owner).Position = new Vector3(pos.X, pos.Y, 0);

    /// <summary>Asks the manager to remove this avatar when it stands outside the hero's interest area; false when it did.</summary>
    public bool CheckInHeroArea()
    {
        var hero = MapManager.MainHero;
        if (hero is not { Alive: true }) return true;
        var ctrl = hero.Ctrl ?? hero.GetComponent<HeroCtrl>();
        if (ctrl == null || ctrl.area.IsInArea(Pos)) return true;
        players?.OnPlayerLeaveMap(PlayerId);
        return false;
    }

    public void ChangeRelationship()
    {
        Relationship = players?.GetRelationship(this) ?? 0;
        Widgets();
        if (nickName != null) nickName.Color = Relationship == 2 ? EnemyColor : PlainColor;
    }

    protected override void OnUpdate()
    {
        if (World.Clock.FrameCount % CheckEveryFrames == 0 && !CheckInHeroArea()) return;
        if (!isMove) return;
        var dt = World.Clock.Delta;
        var t = myTransform ??= Owner;
        var p = t.Position;
        var step = moveDir * Speed * dt;
        t.Position = new Vector3(p.X + step.X, p.Y + step.Y, p.Z);
        needMoveTime -= dt;
        if (needMoveTime <= 0) isMove = false;
    }

    /// <summary>The camera's pick: the observer screen with this avatar as its model.</summary>
    public void OnClick()
    {
        var ui = Mgrs.UiMgr.GetUI<UIObserver>();
        if (ui == null)
        {
            Log.Warn("observer screen not registered");
            return;
        }
        ui.OpenWindow(this);
    }

    public void PostMsg(IMsg msg) => RecvMsg(msg);

    public void RecvMsg(IMsg msg)
    {
        switch (msg.MsgId)
        {
            case 2901: // killed by a player
            case 1616: // a vendetta fight ended
            case 3005: // school war update
            case 2508: // joined a school
            case 2509: // left the school as a graduate
            case 2516: // left a school
                ChangeRelationship();
                break;
        }
    }

    private void SetPortrait()
    {
        Widgets();
        if (headIcon == null) return;
        var born = BornType;
        var s = sex;
        var row = Mgrs.TableMgr.Find(RoleTemplate.ByBornSex, (born, s));
        if (row == null)
        {
            headIcon.Sprite = null;
            Log.Warn("RoleTemplate not found for born type " + born.ToString(CultureInfo.InvariantCulture) + " sex " + s.ToString(CultureInfo.InvariantCulture) + ": no portrait");
            return;
        }
        headIcon.Sprite = !string.IsNullOrEmpty(row.Body) && AssetBundleStatic.IsLoaded(StringGlobal.AssetIcon)
            ? AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, row.Body)
            : null;
    }
}
