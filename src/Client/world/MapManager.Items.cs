public sealed partial class MapManager
{
    private readonly Dictionary<int, MapItemBox> _mapBoxes = new();
    private readonly Dictionary<int, MapItemCollection> _collections = new();
    private readonly Dictionary<int, MapItemExplore> _explores = new();
    private readonly Dictionary<int, MapItemBase> _monsters = new();
    private readonly Dictionary<int, MapItemNpcBase> _npcs = new();
    private readonly Dictionary<int, MapItemTranslate> _translates = new();
    private readonly Dictionary<int, MapItemBox> _randomBoxes = new();
    private readonly Dictionary<int, MapItemExplore> _randomExplorers = new();

    // The map items land with their own classes: until then a map has none, and no message reaches one.
    public override void ReceiveMsg(IMsg msg) { }

    /// <summary>Creates the map's items, in order: characters, boxes, gathering points, circles, monsters, teleporters, random ones.</summary>
    private void CreateMapItems() { }

    /// <summary>Places a monster of the current map.</summary>
    public void CreateMonster(IDictionary<int, int> monsters) => CallTrace.Op("MapManager.CreateMonster", string.Join(",", monsters.Select(m => m.Key + ":" + m.Value)));

    /// <summary>Refreshes a monster of the current map.</summary>
    public void UpdateMonster(int removeMonsterId, int addMonsterId, int addMonsterTempId)
        => CallTrace.Op("MapManager.UpdateMonster", removeMonsterId, addMonsterId, addMonsterTempId);

    private void ClearItems()
    {
        _mapBoxes.Clear();
        _collections.Clear();
        _explores.Clear();
        _monsters.Clear();
        _npcs.Clear();
        _translates.Clear();
        _randomBoxes.Clear();
        _randomExplorers.Clear();
    }
}
