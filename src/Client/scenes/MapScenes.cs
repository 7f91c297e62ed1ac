using System.Numerics;

/// <summary>
/// The map scenes, built in code from the tile layers that their scene bundle carries as text: the camera rig
/// with the following and picking camera, the fog of the map's kind, and the tile map with its walls on
/// "notwalk", the walkable grid and the map setting.
/// </summary>
public static class MapScenes
{
    public const string Town = "map_town";
    public const string Wild = "map_wild";
    public const string Camp = "map_camp";
    public const float CameraHalfHeight = 5.68f;

    public enum Fog { None, Mesh, Follow }

    public static void Register(World world)
    {
        world.Scenes.Register(Town, w => Build(w, Town, Fog.Mesh));
        world.Scenes.Register(Wild, w => Build(w, Wild, Fog.Follow));
        world.Scenes.Register(Camp, w => Build(w, Camp, Fog.Follow));
    }

    private static void Build(World world, string scene, Fog fog)
    {
        var bundle = Mgrs.AssetMgr.LoadAsset(EAssetGroup.scenes, scene, null).Bundle
            ?? throw new InvalidDataException("scene bundle " + scene + " is not loaded");
        string Layer(string name) => bundle.LoadAsset<TextAsset>(scene + "_" + name)?.Text
            ?? throw new InvalidDataException("scene " + scene + " has no tile layer " + name);
        Build(world, Layer("ground"), Layer("0"), fog);
    }

    /// <summary>Builds a map scene from its ground layer and its collision layer "0".</summary>
    public static SceneObject Build(World world, string ground, string walls, Fog fog)
    {
        MapLayers.Define();
        var rig = SceneObject.Create("CameraRig");
        var camObj = SceneObject.Create("MainCamera", rig);
        camObj.Tag = Camera.MainTag;
        camObj.Position = new Vector3(0, 0, CameraFollow.Z);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = CameraHalfHeight;
        camObj.AddComponent<CameraFollow>();
        var pick = camObj.AddComponent<CameraEvent>();
        pick.layerMask = new LayerMask(1 << MapLayers.PlayerLayer);

        if (fog == Fog.Mesh) SceneObject.Create("FogOfWar").AddComponent<FogOfWarMesh>();
        else if (fog == Fog.Follow) SceneObject.Create("FogOfWarFollow").AddComponent<FogOfWarMeshFollow>();

        var map = SceneObject.Create("Map");
        map.AddComponent<TileGroup>();
        var groundLayer = TileLayerOf(map, "ground", ground);
        var wallLayer = TileLayerOf(map, MapSetting.CollisionLayer, walls);
        wallLayer.Owner.Layer = MapLayers.NotWalkLayer;
        var columns = Math.Max(1, groundLayer.MaxX + 1);
        var rows = Math.Max(1, groundLayer.MaxY + 1);
        world.PathSearch.Grid = WalkGrid.FromLayer(wallLayer, columns, rows);
        map.AddComponent<MapSetting>();
        return map;
    }

    private static TileLayer TileLayerOf(SceneObject map, string name, string text)
    {
        var layer = SceneObject.Create(name, map).AddComponent<TileLayer>();
        layer.CellSize = new Vector2(MapLayers.Tile, MapLayers.Tile);
        layer.Load(text);
        return layer;
    }
}
