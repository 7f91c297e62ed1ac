/// <summary>The world-map manager, as far as the start-up and the game connection use it: the current map and the hero.</summary>
public sealed partial class MapManager : ManagerBase
{
    static MapManager() => World.AddStaticReset(() => { Template = null; MainHero = null; });

    /// <summary>The table row of the current map; none when no map is loaded.</summary>
    public static MapTemplate? Template { get; set; }

    /// <summary>The hero avatar of the current map; none when no map is loaded.</summary>
    public static Component? MainHero { get; set; }

    public int ClearCount { get; private set; }

    /// <summary>Forgets the current map, its items and the hero.</summary>
    public void Clear()
    {
        Template = null;
        MainHero = null;
        ClearCount++;
    }
}
