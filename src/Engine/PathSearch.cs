using System.Numerics;

namespace Engine;

public enum PathError
{
    None,
    /// <summary>No walkable grid is set.</summary>
    NoGrid,
    StartOutside,
    EndOutside,
    EndBlocked,
    NoPath,
}

/// <summary>The answer to a path ask: the points to walk (the first is the start, the last the end) or an error.</summary>
public sealed class PathAnswer
{
    public PathAnswer(IReadOnlyList<Vector2> points) { Points = points; }
    public PathAnswer(PathError error) { Points = Array.Empty<Vector2>(); Error = error; }

    public IReadOnlyList<Vector2> Points { get; }
    public PathError Error { get; }
    public bool Failed => Error != PathError.None;

    public override string ToString() => Failed ? $"path error {Error}" : $"path of {Points.Count} points";
}

/// <summary>A walkable grid: cells of <see cref="CellSize"/> from <see cref="Origin"/>, some blocked; outside cells are blocked.</summary>
public sealed class WalkGrid
{
    private readonly bool[] _blocked;

    public WalkGrid(Vector2 origin, Vector2 cellSize, int columns, int rows)
    {
        if (columns <= 0 || rows <= 0) throw new ArgumentOutOfRangeException(nameof(columns), "a grid has at least one cell");
        if (!(cellSize.X > 0 && cellSize.Y > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cells have a size");
        Origin = origin;
        CellSize = cellSize;
        Columns = columns;
        Rows = rows;
        _blocked = new bool[columns * rows];
    }

    /// <summary>A grid of the given size over a layer whose filled cells are the blocked ones.</summary>
    public static WalkGrid FromLayer(TileLayer blocking, int columns, int rows)
    {
        var p = blocking.Owner.Position;
        var grid = new WalkGrid(new Vector2(p.X, p.Y), blocking.CellSize, columns, rows);
        foreach (var (x, y) in blocking.FilledCells) grid.SetBlocked(x, y, true);
        return grid;
    }

    public Vector2 Origin { get; }
    public Vector2 CellSize { get; }
    public int Columns { get; }
    public int Rows { get; }

    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Columns && y < Rows;
    public bool IsBlocked(int x, int y) => !Inside(x, y) || _blocked[y * Columns + x];

    public void SetBlocked(int x, int y, bool blocked)
    {
        if (Inside(x, y)) _blocked[y * Columns + x] = blocked;
    }

    /// <summary>The cell holding a world point; it may lie outside the grid.</summary>
    public (int X, int Y) CellOf(Vector2 world)
    {
        var g = (world - Origin) / CellSize;
        return (Whole(g.X), Whole(g.Y));
    }

    private static int Whole(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Floor(v), -1e9f, 1e9f) : -1;

    public Vector2 CenterOf(int x, int y) => Origin + (new Vector2(x, y) + new Vector2(0.5f)) * CellSize;
}

/// <summary>
/// The path search of one world over its walkable grid. An ask is answered, on the main thread in the delivery
/// step, <see cref="DelayFrames"/> frames later (one at least). Tests may script the next answers and their delays.
/// </summary>
public sealed class PathSearch
{
    private readonly World _world;
    private readonly List<(int Due, PathSeeker Seeker, int Ticket, Vector2 From, Vector2 To, PathAnswer? Scripted)> _pending = new();
    private readonly List<(int Due, PathSeeker Seeker, int Ticket, Vector2 From, Vector2 To, PathAnswer? Scripted)> _due = new();
    private readonly Queue<(PathAnswer Answer, int Delay)> _scripted = new();
    private readonly List<(Vector2 From, Vector2 To)> _asks = new();

    internal PathSearch(World world)
    {
        _world = world;
        world.AddPhase(FramePhase.AfterDelivery, Deliver);
    }

    public WalkGrid? Grid { get; set; }
    public int DelayFrames { get; set; } = 1;

    /// <summary>Every ask made, in order.</summary>
    public IReadOnlyList<(Vector2 From, Vector2 To)> Asks => _asks;

    /// <summary>The next ask is answered with <paramref name="answer"/>, <paramref name="delayFrames"/> frames later.</summary>
    public void ScriptAnswer(PathAnswer answer, int delayFrames = 1) => _scripted.Enqueue((answer, delayFrames));

    internal void Ask(PathSeeker seeker, int ticket, Vector2 from, Vector2 to)
    {
        _asks.Add((from, to));
        var delay = DelayFrames;
        PathAnswer? scripted = null;
        if (_scripted.Count > 0) (scripted, delay) = _scripted.Dequeue();
        _pending.Add((_world.Clock.FrameCount + Math.Max(1, delay), seeker, ticket, from, to, scripted));
    }

    private void Deliver()
    {
        if (_pending.Count == 0) return;
        var frame = _world.Clock.FrameCount;
        var due = _due;
        due.Clear();
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Due <= frame) due.Add(p);
            else _pending[kept++] = p;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
        foreach (var p in due)
        {
            if (!p.Seeker.Waiting(p.Ticket)) continue;
            var answer = p.Scripted ?? Find(p.From, p.To);
            p.Seeker.Answer(p.Ticket, answer);
        }
        due.Clear();
    }

    /// <summary>Searches now: 8 ways, never across a blocked corner, the points pulled straight where the way is clear.</summary>
    public PathAnswer Find(Vector2 from, Vector2 to)
    {
        var grid = Grid;
        if (grid == null) return new PathAnswer(PathError.NoGrid);
        var start = grid.CellOf(from);
        var end = grid.CellOf(to);
        if (!grid.Inside(start.X, start.Y)) return new PathAnswer(PathError.StartOutside);
        if (!grid.Inside(end.X, end.Y)) return new PathAnswer(PathError.EndOutside);
        if (grid.IsBlocked(end.X, end.Y)) return new PathAnswer(PathError.EndBlocked);
        var cells = GridSearch.Cells(grid, start, end);
        if (cells == null) return new PathAnswer(PathError.NoPath);
        var points = new List<Vector2> { from };
        for (var i = 1; i < cells.Count - 1; i++) points.Add(grid.CenterOf(cells[i].X, cells[i].Y));
        points.Add(to);
        return new PathAnswer(GridSearch.PullStraight(grid, points));
    }
}

/// <summary>Asks the world's path search for paths; a new ask replaces the one still waiting.</summary>
public sealed class PathSeeker : Component
{
    private int _ticket;
    private Action<PathAnswer>? _done;

    public bool IsWaiting => _done != null;

    /// <summary>
    /// Asks for a path; <paramref name="done"/> gets the answer in a later frame, unless another ask, a cancel,
    /// or the seeker going inactive comes first.
    /// </summary>
    public void StartPath(Vector2 from, Vector2 to, Action<PathAnswer> done)
    {
        _done = done;
        World.PathSearch.Ask(this, ++_ticket, from, to);
    }

    public void Cancel() => _done = null;

    internal bool Waiting(int ticket) => ticket == _ticket && _done != null && IsActiveAndEnabled;

    internal void Answer(int ticket, PathAnswer answer)
    {
        var done = _done;
        _done = null;
        try { done?.Invoke(answer); }
        catch (Exception e) { World.LogException($"path answer on {Name}", e); }
    }

    protected override void OnDisable() => _done = null;
}

public sealed partial class World
{
    private PathSearch? _paths;

    /// <summary>The world's path search.</summary>
    public PathSearch PathSearch => _paths ??= new PathSearch(this);
}
