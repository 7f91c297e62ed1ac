using System.Numerics;
using MsgDefine;

/// <summary>
/// Walks the hero: a tap walks it straight, up to just before a trigger area on the line, or along a searched
/// path when a wall is in the way. Each segment is timed at the speed of its start, and on a synchronised map its
/// start and the final stop are reported.
/// </summary>
public sealed class HeroCtrl : Component
{
    /// <summary>How far before a trigger area the hero stops: half a tile.</summary>
    public const float TriggerGap = 0.32f;
    public const float StartSpeed = 2f;
    public const float SamePlace = 0.001f;

    /// <summary>The hero's walking speed from its attribute set, so worn pieces and learned skills change it; none without a hero.</summary>
    public static float MoveSpeed => HeroModel.MainHero?.GetMoveSpeed() ?? float.NaN;

    public float Speed = StartSpeed;
    public Vector2 target;
    private bool _isMove;
    private Vector2 _startMoveDir;
    private UIMain? _uimain;
    private SceneObject? _effect;
    private AudioSource? _source;
    public PathSeeker? seeker;
    public Vector3 finalTarget;
    public PlayersManager? playerManager;
    private float _needMoveTime;
    public Area area;
    public IReadOnlyList<Vector2>? path;
    public int currentWaypoint;

    public bool IsMoving => _isMove;
    public SceneObject? ClickEffect => _effect;
    public AudioSource? MoveSource => _source;

    private Vector2 Pos
    {
        get
        {
            var p = Owner.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    private UIObserver? uiob;

    private static bool Synced => MapManager.Template is { NeedSyncMove: 1 };

    protected override void OnStart()
    {
        uiob = Mgrs.UiMgr.GetUI<UIObserver>();
        _uimain = Mgrs.UiMgr.GetUI<UIMain>();
        playerManager = MsgCenter.Instance.GetManager(nameof(PlayersManager)) as PlayersManager;
        seeker = GetComponent<PathSeeker>() ?? AddComponent<PathSeeker>();
        _isMove = false;
        MapLayers.Define();
        Owner.Layer = MapLayers.PlayerLayer;
        _source = AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        _source.Loop = true;
        var sound = MapManager.Template?.MoveSound;
        if (!string.IsNullOrEmpty(sound) && AssetBundleStatic.IsLoaded(StringGlobal.AssetSound))
            _source.Clip = AssetBundleStatic.GetAsset<AudioClip>(StringGlobal.AssetSound, sound);
        try
        {
            Mgrs.AssetMgr.LoadAsset(EAssetGroup.effects, MapTemplates.ClickEffect, loader =>
            {
                if (!Alive || loader.Object is not ObjectTemplate t) return;
                _effect = MapTemplates.CreateClickEffect(t);
                _effect.SetActive(false);
            });
        }
        catch (InvalidOperationException e) { Log.Warn("tap marker not loaded: " + e.Message); }
        if (MapManager.Grid_Map != null) area = MapManager.Grid_Map.GetNeighbourArea(Pos);
    }

    protected override void OnLateUpdate()
    {
        if (CameraEvent.TapThisFrame(World.Input, out var screen, out var overUi))
        {
            // A tap on the interface is not a walk, and the walk in progress waits this frame.
            if (overUi) return;
            OnTap(screen);
        }
        if (_isMove) Move(World.Clock.Delta);
    }

    private void OnTap(Vector2 screen)
    {
        // A tap on nothing the camera picks puts the other player's card away.
        if (CameraEvent.curSelect == null && uiob != null && uiob.Owner.ActiveSelf) uiob.CloseWindow();
        path = null;
        seeker?.Cancel();
        var cam = World.MainCamera;
        if (cam == null) return;
        var w = cam.ScreenToWorld(new Vector3(screen, 0));
        target = new Vector2(w.X, w.Y);
        finalTarget = new Vector3(target, 0);
        var p = Pos;
        var hit = World.Physics.LineTest(p, target, new LayerMask(1 << MapLayers.NotWalkLayer));
        _startMoveDir = Unit(target - p);
        if (hit is { Shape.IsTrigger: false })
        {
            MoveTarget(finalTarget);
            return;
        }
        if (hit is { } trigger) target = trigger.Point - _startMoveDir * TriggerGap;
        StartSegment(p);
    }

    /// <summary>Times the segment from <paramref name="p"/> to <see cref="target"/> at the speed of now, and reports it.</summary>
    private void StartSegment(Vector2 p)
    {
        Speed = CurrentSpeed();
        var distance = Vector2.Distance(p, target);
        // A tap on the hero's own place, as near as screen points reach, is no walk.
        _needMoveTime = distance >= SamePlace ? distance / Speed : 0;
        if (!(_needMoveTime > 0)) { _needMoveTime = 0; return; }
        _isMove = true;
        if (Synced) GameGlobal.GameNet.PlayerStartMove(V(p), Speed, V(target));
    }

    private float CurrentSpeed()
    {
        var s = MoveSpeed;
        if (s > 0 && float.IsFinite(s)) return s;
        Log.Warn("hero speed " + s.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not a speed, walking at " + StartSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return StartSpeed;
    }

    /// <summary>Walks to <paramref name="pos"/> along a searched path; the walk in progress goes on until the answer.</summary>
    public void MoveTarget(Vector3 pos)
    {
        finalTarget = pos;
        if (seeker == null) seeker = GetComponent<PathSeeker>() ?? AddComponent<PathSeeker>();
        seeker.StartPath(Pos, new Vector2(pos.X, pos.Y), OnPathComplete);
    }

    private void OnPathComplete(PathAnswer answer)
    {
        if (answer.Failed)
        {
            Log.Info("hero path: " + answer);
            return;
        }
        path = answer.Points;
        currentWaypoint = 1;
        NextSegment();
    }

    private void NextSegment()
    {
        if (path != null && currentWaypoint < path.Count)
        {
            target = path[currentWaypoint];
            var p = Pos;
            _startMoveDir = target - p;
            StartSegment(p);
            if (_isMove) return;
            // A point on the hero's own place: on to the next.
            currentWaypoint++;
            NextSegment();
            return;
        }
        StopMove();
    }

    private void EndMove()
    {
        if (path == null)
        {
            StopMove();
            return;
        }
        currentWaypoint++;
        NextSegment();
    }

    /// <summary>One step: towards the segment's end, never past it; the end is reached when its time is up.</summary>
    private void Move(float dt)
    {
        var d = target - Pos;
        var step = Speed * dt;
        var len = d.Length();
        var next = len <= step || len == 0 ? target : Pos + d / len * step;
        _needMoveTime -= dt;
        if (_needMoveTime <= 0) next = target;
        Owner.Position = new Vector3(next, Owner.Position.Z);
        SetEffect(finalTarget);
        PlayMoveSound();
        if (MapManager.Grid_Map != null) area = MapManager.Grid_Map.GetNeighbourArea(next);
        _uimain?.SetPos(next.X / MapLayers.Tile, next.Y / MapLayers.Tile);
        if (_needMoveTime <= 0) EndMove();
    }

    private void PlayMoveSound()
    {
        if (_source == null || _source.IsPlaying || _source.Clip == null) return;
        _source.Volume = AudioEffectVolume.Volume;
        _source.Mute = AudioEffectVolume.Mute;
        _source.Play();
    }

    private void SetEffect(Vector3? at)
    {
        if (_effect is not { Alive: true }) return;
        if (at is { } p)
        {
            _effect.Position = p;
            _effect.SetActive(true);
        }
        else _effect.SetActive(false);
    }

    public void StopMove()
    {
        path = null;
        seeker?.Cancel();
        _source?.Stop();
        SetEffect(null);
        if (_isMove && Synced) GameGlobal.GameNet.PlayerStopMove(V(Pos));
        _isMove = false;
        _needMoveTime = 0;
    }

    public void TranslatePos(Vector2 targetPos)
    {
        Owner.Position = new Vector3(targetPos, 0);
        if (MapManager.Grid_Map != null) area = MapManager.Grid_Map.GetNeighbourArea(targetPos);
    }

    /// <summary>Steps back one tile against the last walking direction, without a request.</summary>
    public void BackMove()
    {
        path = null;
        seeker?.Cancel();
        _source?.Stop();
        SetEffect(null);
        _isMove = false;
        var back = Pos - Unit(_startMoveDir) * MapLayers.Tile;
        Owner.Position = new Vector3(back, 0);
    }

    /// <summary>The unit vector; a zero (or broken) vector gives zero.</summary>
    public static Vector2 Unit(Vector2 v)
    {
        var len = v.Length();
        return len > 0 && float.IsFinite(len) ? v / len : Vector2.Zero;
    }

    private static _Vector2 V(Vector2 v) => new(v.X, v.Y);
}
