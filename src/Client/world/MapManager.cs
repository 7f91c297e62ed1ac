/// <summary>The world-map manager, as far as the game connection reads it: the current map row and the hero.</summary>
public sealed partial class MapManager : ManagerBase
{
    static MapManager() => World.AddStaticReset(() => { Template = null; MainHero = null; });

    /// <summary>The table row of the current map; none when no map is loaded.</summary>
    public static MapTemplate? Template { get; set; }

    /// <summary>The hero avatar of the current map; none when no map is loaded.</summary>
    public static Component? MainHero { get; set; }
}
