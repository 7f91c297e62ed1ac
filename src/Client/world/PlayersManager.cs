using DidozevIzavev;


/// <summary>
/// The other players of a synchronised map: one pooled avatar per player id, placed, walked and removed by the
/// server's move messages. The avatars live under this manager's object, which outlasts scene loads.
/// At most <see cref="AddsPerFrame"/> avatars are taken in one frame, and none once the pool has made its copies
/// for the frame; the players past that wait in order for the next frames, and what the server says of a waiting
/// player is done once it is shown.
/// </summary>
public sealed partial class PlayersManager : ManagerBase
{
    public const int PoolSize = 20;
    public const int AddsPerFrame = 1000;

    /// <summary>The avatars on the current map; the pool owns their objects.</summary>
    public Dictionary<int, OtherCtrl> otherPlayers { get; } = new();

    public GameObjectPool? playerPool;
    public RoleModel? roleModel;
    public HateModel? hateModel;

    /// <summary>The dressed template the pool copies; inactive.</summary>
    private SceneObject? _template;
    private bool _loading;
    private bool _loadFailed;

    /// <summary>Adds that came before the pool, oldest first; replayed once it is ready.</summary>
    private readonly List<S_Player> _pendingAdds = new();

    private readonly List<OtherCtrl> _scratch = new();

    public int ClearCount { get; private set; }

    public bool PoolReady => playerPool != null;
    public int PendingAdds => _pendingAdds.Count;

    /// <summary>Players added while the pool was ready but the frame had taken its avatars.</summary>
    public int WaitingAdds => _waiting.Count;

    protected override void OnCreate()
    {
        Owner.KeepAcrossScenes();
        Models();
        LoadTemplate();
    }

    private void Models()
    {
        roleModel ??= Mgrs.ModelMgr.GetModel<RoleModel>();
        hateModel ??= Mgrs.ModelMgr.GetModel<HateModel>();
    }

    /// <summary>Starts loading the avatar template unless it is loading, loaded or failed.</summary>
    private void LoadTemplate()
    {
        if (_loading || _loadFailed || playerPool != null) return;
        try
        {
            _loading = true;
            Mgrs.AssetMgr.LoadAsset(EAssetGroup.prefabs, MapTemplates.OtherPlayer, OnTemplate);
        }
        catch (InvalidOperationException e)
        {
            // The bundles are not known yet: the next add asks again.
            _loading = false;
            Log.Warn("other player template not loaded yet: " + e.Message);
        }
    }

    private void OnTemplate(AssetLoader loader)
    {
        _loading = false;
        if (!Alive) return;
        if (loader.Object is not ObjectTemplate t)
        {
            _loadFailed = true;
            Log.Error("other player template " + MapTemplates.OtherPlayer + " not found: " + _pendingAdds.Count + " players not shown");
            _pendingAdds.Clear();
            return;
        }
        UseTemplate(t);
    }

    /// <summary>Dresses the loaded avatar template, fills the pool with its copies and replays the adds that waited.</summary>
    public void UseTemplate(ObjectTemplate t)
    {
        if (playerPool != null) return;
        _template = MapTemplates.CreateOtherPlayer(t, Owner);
        playerPool = Owner.AddComponent<GameObjectPool>();
        playerPool.Init(_template, PoolSize);
        if (_pendingAdds.Count == 0) return;
        var queued = _pendingAdds.ToList();
        _pendingAdds.Clear();
        AddPlayers(queued);
    }

    /// <summary>Every avatar goes back to the pool, and adds still waiting for it are dropped.</summary>
    public void Clear()
    {
        CallTrace.Op("PlayersManager.Clear");
        foreach (var avatar in otherPlayers.Values) Return(avatar);
        otherPlayers.Clear();
        _pendingAdds.Clear();
        _waiting.Clear();
        _waitingOrder.Clear();
        ClearCount++;
    }

    protected override void OnUpdate()
    {
        if (_waiting.Count > 0) ShowWaiting();
    }

    public List<OtherCtrl> GetPlayersInfo() => new(otherPlayers.Values);

    /// <summary>Every avatar hears the message (the replies that may change its relationship).</summary>
    public override void ReceiveMsg(IMsg msg)
    {
        if (otherPlayers.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(otherPlayers.Values);
        foreach (var avatar in _scratch) avatar.PostMsg(msg);
        _scratch.Clear();
    }

    /// <summary>1 on the role's hate list; else 2 when the role's school is at war with the player's; else 0.</summary>
    public int GetRelationship(OtherCtrl other)
    {
        Models();
        if (hateModel != null && hateModel.HatePlayers.Contains(other.Role_Id)) return 1;
        if (roleModel == null || roleModel.SchoolId == 0 || roleModel.EnemySchoolId == 0) return 0;
        return roleModel.EnemySchoolId == other.SchoolId ? 2 : 0;
    }

    private void Return(OtherCtrl avatar)
    {
        if (!avatar.Alive) return;
        if (playerPool != null) playerPool.Set(avatar.Owner);
        else SceneObject.Destroy(avatar.Owner);
    }
}
