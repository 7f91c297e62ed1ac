using System.Numerics;

namespace Engine;

/// <summary>A group of tile layers: the layers are the <see cref="TileLayer"/>s of its children, in their order.</summary>
public sealed class TileGroup : Component
{
    /// <summary>The layers under the group in their order, inactive ones included.</summary>
    public List<TileLayer> Layers
    {
        get
        {
            var list = new List<TileLayer>();
            foreach (var child in Owner.Children)
            {
                if (!child.Alive) continue;
                var layer = child.GetComponent<TileLayer>();
                if (layer != null) list.Add(layer);
            }
            return list;
        }
    }
}

/// <summary>
/// One layer of tiles on a grid. Cell (x, y) spans x·width to (x + 1)·width and y·height to (y + 1)·height from
/// the object's position. A tile is named; an empty cell has none.
/// </summary>
public sealed class TileLayer : Component
{
    private readonly Dictionary<(int X, int Y), string> _tiles = new();
    private TileCellShape? _colliders;

    public Vector2 CellSize { get; set; } = Vector2.One;
    /// <summary>The order in which layers are drawn: lower first.</summary>
    public int DrawOrder { get; set; }
    public bool Hidden { get; set; }
    public int TileCount => _tiles.Count;

    /// <summary>The largest grid index of a filled cell in x; -1 when the layer is empty.</summary>
    public int MaxX { get; private set; } = -1;
    /// <summary>The largest grid index of a filled cell in y; -1 when the layer is empty.</summary>
    public int MaxY { get; private set; } = -1;

    public IEnumerable<(int X, int Y)> FilledCells => _tiles.Keys;

    public string? GetTile(int x, int y) => _tiles.TryGetValue((x, y), out var t) ? t : null;
    public bool HasTile(int x, int y) => _tiles.ContainsKey((x, y));

    /// <summary>Puts a tile in a cell; none or an empty name empties it.</summary>
    public void SetTile(int x, int y, string? tile)
    {
        var filled = !string.IsNullOrEmpty(tile);
        if (filled) _tiles[(x, y)] = tile!;
        else if (!_tiles.Remove((x, y))) return;
        if (filled) { MaxX = Math.Max(MaxX, x); MaxY = Math.Max(MaxY, y); }
        else RecomputeExtent();
        if (_colliders is { Alive: true }) _colliders.SetCell(x, y, filled);
    }

    public void Clear()
    {
        _tiles.Clear();
        RecomputeExtent();
        if (_colliders is { Alive: true }) _colliders.ClearCells();
    }

    private void RecomputeExtent()
    {
        MaxX = MaxY = -1;
        foreach (var (x, y) in _tiles.Keys) { MaxX = Math.Max(MaxX, x); MaxY = Math.Max(MaxY, y); }
    }

    /// <summary>
    /// Fills the layer from text: one line per row, the first line the top row; "." and spaces are empty cells,
    /// any other character is a tile named by that character. The row count sets where the top row lies.
    /// </summary>
    public void Load(string text)
    {
        Clear();
        var lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n').ToList();
        while (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        for (var row = 0; row < lines.Count; row++)
        {
            var y = lines.Count - 1 - row;
            var line = lines[row];
            for (var x = 0; x < line.Length; x++)
                if (line[x] is not ('.' or ' ')) SetTile(x, y, line[x].ToString());
        }
    }

    /// <summary>The grid cell holding a world point.</summary>
    public (int X, int Y) CellAt(Vector2 world)
    {
        var p = Owner.Position;
        return ((int)MathF.Floor((world.X - p.X) / CellSize.X), (int)MathF.Floor((world.Y - p.Y) / CellSize.Y));
    }

    public Vector2 CellCenter(int x, int y)
    {
        var p = Owner.Position;
        return new Vector2(p.X, p.Y) + (new Vector2(x, y) + new Vector2(0.5f)) * CellSize;
    }

    /// <summary>Gives the layer a solid shape made of its filled cells, kept in step as tiles change.</summary>
    public TileCellShape AddColliders()
    {
        if (_colliders is not { Alive: true }) _colliders = Owner.GetComponent<TileCellShape>() ?? Owner.AddComponent<TileCellShape>();
        _colliders.CellSize = CellSize;
        _colliders.ClearCells();
        foreach (var (x, y) in _tiles.Keys) _colliders.SetCell(x, y, true);
        return _colliders;
    }
}
