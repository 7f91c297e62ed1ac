using System.Collections;
using System.Globalization;
using System.Numerics;

public sealed partial class MapManager
{
    /// <summary>Counts the switches: a load, its avatar routine and its callbacks act only while theirs is the latest.</summary>
    private int _generation;

    /// <summary>Whether the load of this generation is still the one asked for.</summary>
    private bool Latest(int generation) => generation == _generation;

    /// <summary>The scene load of the map under way, until its scene is built.</summary>
    private SceneLoad? _sceneLoad;

    private IEnumerator LoadMap(int generation, bool isLoadPos, Vector2 targetPos)
    {
        var map = Template!;
        Grid_Map = null;
        BuildKeys(map.ID);

        AssetLoader bundle;
        try { bundle = Mgrs.AssetMgr.LoadAsset(EAssetGroup.scenes, map.SceneName, null); }
        catch (InvalidOperationException e) { FailLoad("scene bundle " + map.SceneName + " not loaded: " + e.Message); yield break; }
        while (!bundle.IsDone)
        {
            _uiloading?.SetLoadingView(bundle.Process * 0.5f, null);
            yield return null;
            if (!Latest(generation)) yield break;
        }
        if (bundle.IsError || bundle.Bundle == null) { FailLoad("scene bundle " + map.SceneName + " failed to load"); yield break; }

        var scene = _sceneLoad = World.Scenes.LoadAsync(map.SceneName);
        while (!scene.IsDone)
        {
            _uiloading?.SetLoadingView(0.5f + scene.Progress * 0.5f, null);
            yield return null;
            if (!Latest(generation)) yield break;
        }
        _sceneLoad = null;
        if (World.Scenes.Current != map.SceneName || SceneObject.FindObjectOfType<MapSetting>() == null)
        {
            FailLoad("scene " + map.SceneName + " failed to load");
            yield break;
        }
        // No induced collection here: measured, it only added its pause to this frame.
        World.Scenes.ReleaseUnused();

        var start = StartPosition(map, isLoadPos, targetPos);
        if (map.NeedSyncMove == 1) CreateGridMap();

        yield return CreateHero(generation, start);
        if (!Latest(generation)) yield break;
        if (MainHero == null) yield break;

        // The avatar, the fog and the items each take a frame of their own: in one they passed a frame's time.
        yield return null;
        if (!Latest(generation)) yield break;
        CreateFog();
        yield return null;
        if (!Latest(generation)) yield break;
        CreateMapItems();
        Stand();
        _uiloading?.SetLoadingView(1, null);
        yield return null;
        if (!Latest(generation)) yield break;

        _uiloading?.CloseWindow();
        var hub = Mgrs.UiMgr.GetUI<UIMain>();
        var canKill = map.CanKill == 1;
        var at = MainHero.Owner.Position;
        hub?.SetCity(map.Name, canKill);
        hub?.SetPos(at.X / MapLayers.Tile, at.Y / MapLayers.Tile, canKill);
        if (map.NeedSyncMove == 1) GameGlobal.GameNet.PlayerEnterMap(map.ID, new MsgDefine._Vector2(start.X, start.Y));
        if (GameGlobal.isCreate)
        {
            GameGlobal.isCreate = false;
            Mgrs.UiMgr.GetUI<UIStart>()?.OpenWindow(null);
            yield break;
        }
        hub?.OpenWindow(null);
        UIFade._uifade?.Show(UIFade.EUIFadeType.BW, 0, null);
        if (map.CanKill != 0) UITopTip.ShowTip(KillTip, new Color(1, 0, 0, 1));
        else UITopTip.ShowTip(SafeTip, new Color(0, 1, 0, 1));
    }

    /// <summary>The birth point, the saved position when asked for, and a target other than (0, 0) over both.</summary>
    private Vector2 StartPosition(MapTemplate map, bool isLoadPos, Vector2 targetPos)
    {
        var pos = new Vector2(map.Configs.bron.x, map.Configs.bron.y);
        if (isLoadPos)
        {
            var text = SaveHelper.GetString(POS_KEY, "");
            if (text.Length > 0)
            {
                if (TryParsePos(text, out var saved)) pos = saved;
                else Log.Warn("stored hero position is not two numbers: " + POS_KEY);
            }
        }
        if (targetPos != Vector2.Zero) pos = targetPos;
        return pos;
    }

    private IEnumerator CreateHero(int generation, Vector2 pos)
    {
        AssetLoader loader;
        try { loader = Mgrs.AssetMgr.LoadAsset(EAssetGroup.prefabs, MapTemplates.MainHero, null); }
        catch (InvalidOperationException e) { FailLoad("hero template not loaded: " + e.Message); yield break; }
        while (!loader.IsDone)
        {
            yield return null;
            if (!Latest(generation)) yield break;
        }
        if (loader.Object is not ObjectTemplate template) { FailLoad("hero template " + MapTemplates.MainHero + " not found"); yield break; }
        var obj = MapTemplates.CreateHero(template);
        MainHero = obj.GetComponent<Hero>();
        MainHero!.Init(pos);
        _cameraFollow = World.MainCamera?.GetComponent<CameraFollow>();
        if (_cameraFollow == null) yield break;
        _cameraFollow.target = obj;
        _cameraFollow.ResetPos();
    }

    /// <summary>A map that cannot load: the error, the loading screen closed, a red toast and back to the login.</summary>
    private void FailLoad(string why)
    {
        Log.Error(why);
        _generation++;
        _whenStanding.Clear();
        _uiloading?.CloseWindow();
        UIToast.CreateHUD(LoadFailedText, Color.red);
        var sdk = Mgrs.SdkMgr.Sdk;
        if (sdk != null) sdk.Logout();
        else
        {
            Clear();
            Mgrs.UiMgr.HideAll();
        }
        Log.Info("map load given up, back to the login (" + Switches.Count.ToString(CultureInfo.InvariantCulture) + " switches)");
    }
}
