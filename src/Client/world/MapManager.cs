using System.Globalization;
using System.Numerics;

/// <summary>
/// Owns the current world map: switches maps behind the loading screen, places the hero, keeps the map's
/// class-level values, teleports the hero inside the map, shows and hides the map with the hub, and saves the
/// hero's position and the fog when the map is left, the application pauses or quits, or the player logs out.
/// </summary>
public sealed partial class MapManager : ManagerBase
{
    public const string PosKeyPart = "_hero_pos_";
    public const string SafeTip = "此区域为安全区域，不可杀戮";
    public const string KillTip = "此区域为非安全区域，可以杀戮";
    public const string LoadFailedText = "地图加载失败，请重新登录";

    static MapManager() => World.AddStaticReset(() =>
    {
        Template = null;
        MainHero = null;
        CurrExplore = null;
        IsLockMonsterBattle = false;
        Grid_Map = null;
    });

    /// <summary>The table row of the current map; none between <see cref="Clear"/> and the next switch.</summary>
    public static MapTemplate? Template { get; set; }

    /// <summary>The hero avatar of the current map; none until it is created.</summary>
    public static Hero? MainHero { get; set; }

    /// <summary>The exploration circle the hero stands in.</summary>
    public static MapItemExplore? CurrExplore { get; set; }

    /// <summary>A monster touch has asked for a battle; cleared by the map switch and by the hub's reappearance.</summary>
    public static bool IsLockMonsterBattle { get; set; }

    /// <summary>The interest grid of a synchronised map; none on other maps and while a map loads.</summary>
    public static GridMap? Grid_Map { get; set; }

    public FogOfWarMesh? FogWar { get; set; }
    public string POS_KEY { get; private set; } = "";
    public string FOG_PATH { get; private set; } = "";
    public string FOG_FILE { get; private set; } = "";

    /// <summary>Why the fog of the latest save did not reach its file; none when it did or there was no fog to save.</summary>
    public string? FogSaveFailure { get; private set; }

    private UILoading? _uiloading;
    private CameraFollow? _cameraFollow;
    private string _bgm = "";
    private bool _quitSaved;

    /// <summary>The full path of this map's fog file, or none when the role id does not make a safe file name.</summary>
    private string? _fogFullPath;

    public int ClearCount { get; private set; }

    /// <summary>The map switches asked for, oldest first.</summary>
    public List<(int MapId, bool IsLoadPos, Vector2 Target)> Switches { get; } = new();

    /// <summary>The music picked last for the current map.</summary>
    public string Bgm => _bgm;

    protected override void OnCreate() => Owner.KeepAcrossScenes();

    /// <summary>
    /// Whether a switch to <paramref name="mapId"/> at <paramref name="targetPos"/> can be made: the map has a row and
    /// the point is two finite numbers. A refusal is logged, naming what asked for the switch.
    /// </summary>
    public static bool CanSwitchTo(int mapId, Vector2 targetPos, string asker)
    {
        if (!float.IsFinite(targetPos.X) || !float.IsFinite(targetPos.Y))
        {
            Log.Warn(asker + " refused: position " + FormatPos(targetPos.X, targetPos.Y) + " is not a number");
            return false;
        }
        if (Mgrs.TableMgr.Get<MapTemplate>(mapId) != null) return true;
        Log.Error("MapTemplate id not found id=" + mapId.ToString(CultureInfo.InvariantCulture) + ": " + asker + " refused");
        return false;
    }

    /// <summary>Leaves the current map and loads <paramref name="mapId"/>; a map id without a row or a point that is not a number changes nothing.</summary>
    public void SwitchMap(int mapId, bool isLoadPos, Vector2 targetPos)
    {
        CallTrace.Op("MapManager.SwitchMap", mapId, isLoadPos, targetPos);
        if (!CanSwitchTo(mapId, targetPos, "map switch")) return;
        var row = Mgrs.TableMgr.Get<MapTemplate>(mapId)!;
        Switches.Add((mapId, isLoadPos, targetPos));
        if (Template is { NeedSyncMove: 1 })
        {
            GameGlobal.GameNet.PlayerLeaveMap();
            (MsgCenter.Instance.GetManager(nameof(PlayersManager)) as PlayersManager)?.Clear();
        }
        IsLockMonsterBattle = false;
        SaveGame();
        Clear();
        Template = row;
        ChooseMusic(true);
        _uiloading = Mgrs.UiMgr.GetUI<UILoading>();
        Mgrs.UiMgr.HideAll();
        _uiloading?.OpenWindow(null);
        _uiloading?.SetLoadingView(0, null);
        var generation = ++_generation;
        StartRoutine(LoadMap(generation, isLoadPos, targetPos));
    }

    /// <summary>Stores the hero's position, then the fog, under the keys of the current map; failures are logged and saving goes on.</summary>
    public void SaveGame()
    {
        var hero = MainHero;
        if (hero is { Alive: true } && POS_KEY.Length > 0)
        {
            var p = hero.Owner.Position;
            try { SaveHelper.SetString(POS_KEY, FormatPos(p.X, p.Y)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Log.Error("hero position not saved: " + e.Message);
            }
        }
        FogSaveFailure = null;
        if (FogWar is not { Alive: true }) return;
        if (_fogFullPath == null)
        {
            FogSaveFailure = "role " + RoleModel.RoleId + " makes no safe file name";
            Log.Error("fog of role " + RoleModel.RoleId + " not saved: not a safe file name");
            return;
        }
        try
        {
            if (!FogWar.SaveFog(FOG_PATH, FOG_FILE)) FogSaveFailure = "it was never created";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            FogSaveFailure = e.Message;
            Log.Error("fog not saved: " + e.Message);
        }
    }

    public static string FormatPos(float x, float y)
        => x.ToString("R", CultureInfo.InvariantCulture) + "," + y.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads a stored position: two numbers separated by a comma.</summary>
    public static bool TryParsePos(string text, out Vector2 pos)
    {
        pos = default;
        var parts = text.Split(',');
        if (parts.Length < 2) return false;
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !float.IsFinite(x) || !float.IsFinite(y)) return false;
        pos = new Vector2(x, y);
        return true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveGame();
    }

    protected override void OnApplicationQuit()
    {
        if (_quitSaved) return;
        _quitSaved = true;
        SaveGame();
    }

    /// <summary>Forgets the current map and ends a load under way, its scene included; the map's objects go with their scene.</summary>
    public void Clear()
    {
        CallTrace.Op("MapManager.Clear");
        _generation++;
        if (_sceneLoad != null) World.Scenes.Cancel(_sceneLoad);
        _sceneLoad = null;
        MainHero = null;
        Template = null;
        FogWar = null;
        CurrExplore = null;
        ClearItems();
        Grid_Map = null;
        ClearCount++;
    }

    /// <summary>Plays the map's music: a random piece, or the one picked last.</summary>
    public void PlayBGM(bool isRand)
    {
        CallTrace.Op("MapManager.PlayBGM", isRand);
        ChooseMusic(isRand);
    }

    private void ChooseMusic(bool isRand)
    {
        var list = Template?.Bgm;
        if (list == null || list.Count == 0) return;
        if (isRand || _bgm.Length == 0) _bgm = list[World.Random.Int(0, list.Count)];
        Mgrs.AudioMgr.PlayBackMusic(_bgm);
    }

    /// <summary>Puts the hero back on the map's birth point.</summary>
    public void BackBornPos()
    {
        CallTrace.Op("MapManager.BackBornPos");
        var hero = MainHero;
        if (hero is not { Alive: true } || Template == null) return;
        var born = Template.Configs.bron;
        PlaceHero(hero, new Vector2(born.x, born.y));
    }

    /// <summary>Teleports the hero to a point of the current map, behind a short fade.</summary>
    public void TranslatePos(int pointId)
    {
        CallTrace.Op("MapManager.TranslatePos", pointId);
        var generation = _generation;
        void Land()
        {
            if (generation != _generation || Template == null) return;
            var point = Template.Configs.pospoints.Find(p => p.uid == pointId);
            if (point == null)
            {
                Log.Info("translate point not found id  = " + pointId.ToString(CultureInfo.InvariantCulture));
                return;
            }
            var hero = MainHero;
            if (hero is not { Alive: true }) return;
            PlaceHero(hero, new Vector2(point.pos.x, point.pos.y));
        }
        var fade = UIFade._uifade;
        if (fade == null) Land();
        else fade.Show(UIFade.EUIFadeType.WBW, 0.2f, Land);
    }

    private void PlaceHero(Hero hero, Vector2 at)
    {
        hero.StopMove();
        hero.Ctrl?.TranslatePos(at);
        _cameraFollow?.ResetPos();
        if (Template is { NeedSyncMove: 1 }) GameGlobal.GameNet.PlayerTranslateMap(new MsgDefine._Vector2(at.X, at.Y));
    }

    /// <summary>Shows or hides the map's camera rig and the hero.</summary>
    public void ShowMap(bool isShow)
    {
        CallTrace.Op("MapManager.ShowMap", isShow);
        var rig = _cameraFollow is { Alive: true } ? _cameraFollow.Owner.Parent ?? _cameraFollow.Owner : null;
        rig?.SetActive(isShow);
        var hero = MainHero;
        if (hero is { Alive: true })
        {
            hero.Owner.SetActive(isShow);
            hero.StopMove();
        }
        if (isShow && _cameraFollow is { Alive: true }) _cameraFollow.ResetPos();
    }

    public void CreateGridMap()
    {
        var o = SceneObject.Create("GridMap");
        Grid_Map = o.AddComponent<GridMap>();
        Grid_Map.InitGrid(Template?.MapWidth ?? 0, Template?.MapHeight ?? 0);
    }

    public void CreateFog()
    {
        var hero = MainHero?.Owner;
        switch (Template?.FogType)
        {
            case 2:
                FogWar = SceneObject.FindObjectOfType<FogOfWarMesh>();
                if (FogWar == null)
                {
                    Log.Error("fog of war  not found");
                    return;
                }
                FogWar.Viewer = hero;
                FogWar.isAutoCreate = false;
                if (_fogFullPath != null) FogWar.CreateFog(FOG_PATH + FOG_FILE);
                else
                {
                    Log.Error("fog of role " + RoleModel.RoleId + " is not read: not a safe file name");
                    FogWar.CreateFog(null);
                }
                break;
            case 1:
                var follow = SceneObject.FindObjectOfType<FogOfWarMeshFollow>();
                if (follow == null)
                {
                    Log.Error("follow fog not found");
                    return;
                }
                follow.Viewer = hero;
                follow.CreateFog();
                break;
        }
    }

    /// <summary>Builds the keys and the fog file name of a map for the current role.</summary>
    private void BuildKeys(int mapId)
    {
        var id = mapId.ToString(CultureInfo.InvariantCulture);
        POS_KEY = RoleModel.RoleId + PosKeyPart + id;
        FOG_PATH = World.Platform.PersistentRoot + "/Fogs/";
        FOG_FILE = RoleModel.RoleId + "_fog_" + id + ".fog";
        // The role id is the server's text: it must make one plain file name under the fog folder.
        _fogFullPath = RoleModel.RoleId.Length > 0 && !RoleModel.RoleId.Contains('/') && SafePath.IsSafeRelative(FOG_FILE)
            ? SafePath.Resolve(FOG_PATH, FOG_FILE)
            : null;
    }

    public List<MapItemBase> GetMonsters() => new(_monsters.Values);

    public List<MapItemNpcBase> GetNPCs() => new(_npcs.Values);

    public List<MapItemTranslate> GetTransports() => new(_translates.Values);
}
