/// <summary>The engine layers and the tile unit of the world map.</summary>
public static class MapLayers
{
    public const string Player = "Player";
    public const string NotWalk = "notwalk";
    public const int PlayerLayer = 8;
    public const int NotWalkLayer = 9;

    /// <summary>One tile in world units; positions shown to the player are world units divided by it.</summary>
    public const float Tile = 0.64f;

    /// <summary>Names the map's layers; naming them again is harmless.</summary>
    public static void Define()
    {
        Layers.Define(PlayerLayer, Player);
        Layers.Define(NotWalkLayer, NotWalk);
    }
}
