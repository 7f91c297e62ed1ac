namespace KelFramework;

/// <summary>
/// Fills a layout with one row per datum: the layout's first child is the row template and the first row; more rows
/// are cloned from it when needed, rows are reused, surplus rows are hidden (never destroyed), and each row keeps
/// its datum in its <see cref="UIParams.ObjectParam"/>.
/// </summary>
public static class UIList
{
    /// <summary>The most rows <see cref="Build"/> clones or fills in one frame.</summary>
    public const int RowsPerFrame = 50;

    /// <summary>The most rows <see cref="Build"/> clones or fills at once: the frame of the call carries the screen's own opening.</summary>
    public const int FirstRows = 16;

    /// <summary>
    /// Shows <paramref name="data"/> in the rows of <paramref name="layout"/> at once; returns the rows shown, in order.
    /// <paramref name="cloned"/> sees each row newly cloned from the template (clones copy no handlers).
    /// </summary>
    public static List<UIParams> Fill<T>(SceneObject layout, IReadOnlyList<T> data, Action<UIParams, T, int>? bind = null, Action<UIParams>? cloned = null)
        => Shown(RowsOf(layout), data.Count, new Bound<T>(data, bind, cloned));

    /// <summary>
    /// Shows <paramref name="data"/> at once as <see cref="Fill{T}"/> does, each row drawn from its look, what it
    /// shows of its datum: a row that last drew an equal look is not drawn again (its datum is still set).
    /// </summary>
    public static List<UIParams> Fill<T, TLook>(SceneObject layout, IReadOnlyList<T> data, Func<T, TLook> look, Action<UIParams, TLook> draw, Action<UIParams>? cloned = null)
    {
        var rows = RowsOf(layout);
        return Shown(rows, data.Count, new Looked<T, TLook>(data, look, draw, cloned, rows.LooksOf<TLook>(), null));
    }

    private static List<UIParams> Shown(UIListRows rows, int count, IFill fill)
    {
        if (!rows.Start(fill, int.MaxValue)) return new List<UIParams>();
        var shown = new List<UIParams>(count);
        for (var i = 0; i < count; i++) shown.Add(rows.All[i]);
        return shown;
    }

    /// <summary>
    /// Shows <paramref name="data"/> in the rows of <paramref name="layout"/> over as many frames as it takes: at most
    /// <see cref="FirstRows"/> rows are cloned or filled at once, then at most <see cref="RowsPerFrame"/> a frame. The
    /// rows not reached at once are hidden at once and hold no datum, so no shown row shows or holds anything of the
    /// last fill; each is shown as it is filled. A later fill replaces one still building. Returns every row of the
    /// layout (<see cref="RowsOf"/>).
    /// </summary>
    public static IReadOnlyList<UIParams> Build<T>(SceneObject layout, IReadOnlyList<T> data, Action<UIParams, T, int>? bind = null, Action<UIParams>? cloned = null)
    {
        var rows = RowsOf(layout);
        // A snapshot: the caller's list may change while the rows are built.
        rows.Start(new Bound<T>(data.ToArray(), bind, cloned), RowsPerFrame);
        return rows.All;
    }

    /// <summary>
    /// Builds over frames as <see cref="Build{T}"/> does, each row drawn from its look as <see cref="Fill{T, TLook}"/>
    /// draws it; a row that shows its look already, and is shown, takes nothing of a frame's share, so a list shown
    /// again with the same data is filled at once. <paramref name="filled"/> sees every row filled, with its index,
    /// in the frame it is filled.
    /// </summary>
    public static IReadOnlyList<UIParams> Build<T, TLook>(SceneObject layout, IReadOnlyList<T> data, Func<T, TLook> look, Action<UIParams, TLook> draw, Action<UIParams>? cloned = null, Action<UIParams, int>? filled = null)
    {
        var rows = RowsOf(layout);
        rows.Start(new Looked<T, TLook>(data.ToArray(), look, draw, cloned, rows.LooksOf<TLook>(), filled), RowsPerFrame);
        return rows.All;
    }

    /// <summary>Whether the rows of a layout are still being built over frames.</summary>
    public static bool Building(SceneObject layout) => layout.GetComponent<UIListRows>()?.Busy == true;

    /// <summary>The helper's rows of a layout, made on first use from its children: the template first, then its clones.</summary>
    public static UIListRows RowsOf(SceneObject layout) => layout.GetComponent<UIListRows>() ?? layout.AddComponent<UIListRows>();

    /// <summary>Every row a layout holds, shown or hidden, in order: the template and the rows cloned from it.</summary>
    public static List<UIParams> Rows(SceneObject layout)
        => layout.Children.Where(c => c.Alive).Select(c => c.GetComponent<UIParams>() ?? c.AddComponent<UIParams>()).ToList();

    /// <summary>The active rows of a layout, in order.</summary>
    public static List<UIParams> ShownRows(SceneObject layout)
        => layout.Children.Where(c => c.Alive && c.ActiveSelf).Select(c => c.GetComponent<UIParams>()).OfType<UIParams>().ToList();
}

/// <summary>
/// What the rows of a list last drew, by row index, so that a row is drawn again only when what it shows changes.
/// A look holds the values a row shows (the datum's fields, the sprites found for it): a datum changed in place gives
/// another look, and a new datum that shows the same gives the same one.
/// </summary>
public sealed class RowLooks<TLook>
{
    private TLook[] _looks = Array.Empty<TLook>();
    private bool[] _kept = Array.Empty<bool>();

    /// <summary>Draws the look into the row unless the row already shows it; true when it drew.</summary>
    public bool Draw(UIParams row, int index, TLook look, Action<UIParams, TLook> draw)
    {
        if (index < _kept.Length && _kept[index] && EqualityComparer<TLook>.Default.Equals(_looks[index], look)) return false;
        if (index >= _kept.Length)
        {
            var size = Math.Max(index + 1, _kept.Length * 2);
            Array.Resize(ref _looks, size);
            Array.Resize(ref _kept, size);
        }
        // A draw that fails leaves the row to be drawn again.
        _kept[index] = false;
        draw(row, look);
        _looks[index] = look;
        _kept[index] = true;
        return true;
    }

    /// <summary>Every row is drawn at its next showing.</summary>
    public void Forget() => Array.Clear(_kept);
}

/// <summary>
/// The rows of one list layout, kept in order so that a row is found by its index, and the fill still being built.
/// </summary>
public sealed class UIListRows : Component
{
    private readonly List<UIParams> _rows = new();
    private IFill? _fill;
    private object? _looks;
    private int _next, _perFrame, _lastFrame = -1;

    /// <summary>Every row, shown or hidden: the template first, then its clones in the order they were made.</summary>
    public IReadOnlyList<UIParams> All
    {
        get
        {
            Sync();
            return _rows;
        }
    }

    public bool Busy => _fill != null;

    // A clone of a layout starts with no rows of its own: they are found again from its children.
    protected override void CopyInto(Component copy, CloneMap map) { }

    /// <summary>What the rows last drew with looks of this kind; a fill of another kind, or without looks, forgets them.</summary>
    internal RowLooks<TLook> LooksOf<TLook>()
    {
        // Rows found anew forget their looks: that happens first.
        Sync();
        if (_looks is not RowLooks<TLook> looks) _looks = looks = new RowLooks<TLook>();
        return looks;
    }

    /// <summary>Starts a fill and runs its first step; false when the layout has no row template.</summary>
    internal bool Start(IFill fill, int perFrame)
    {
        Sync();
        _fill = null;
        // Rows drawn without looks may show anything.
        if (!fill.Looks) _looks = null;
        if (_rows.Count == 0)
        {
            if (fill.Count > 0) Log.Error("list has no row template: " + Owner.Name);
            return false;
        }
        _fill = fill;
        _next = 0;
        _perFrame = perFrame;
        try { Step(perFrame == int.MaxValue ? perFrame : Math.Min(perFrame, UIList.FirstRows)); }
        finally
        {
            // The rows the step did not reach show the last fill: all of them go now, not a share a frame, or the old
            // list would stay on screen, and tappable, while the new one builds.
            HideFrom(_next);
            // A fill at once holds the caller's list: one whose row failed is not carried on in later frames.
            if (perFrame == int.MaxValue) _fill = null;
        }
        return true;
    }

    protected override void OnUpdate()
    {
        if (_fill == null || _lastFrame == World.Clock.FrameCount) return;
        Step(_perFrame);
        Owner.GetComponent<UIGrid>()?.RepositionNow();
        ScrollOf()?.Apply();
    }

    private void Step(int rows)
    {
        var fill = _fill!;
        _lastFrame = World.Clock.FrameCount;
        for (var budget = rows; budget > 0 && _next < fill.Count; _next++)
        {
            var work = false;
            if (_next == _rows.Count)
            {
                var clone = SceneObject.Clone(_rows[0].Owner, Owner);
                var row = clone.GetComponent<UIParams>() ?? clone.AddComponent<UIParams>();
                _rows.Add(row);
                fill.Cloned(row);
                work = true;
            }
            var r = _rows[_next];
            r.ObjectParam = fill.Datum(_next);
            work |= !r.Owner.ActiveSelf;
            r.Owner.SetActive(true);
            if (fill.Bind(r, _next) || work) budget--;
        }
        if (_next >= fill.Count) _fill = null;
    }

    private void HideFrom(int first)
    {
        for (var i = first; i < _rows.Count; i++)
        {
            _rows[i].ObjectParam = null;
            _rows[i].Owner.SetActive(false);
        }
    }

    private ScrollView? ScrollOf()
    {
        for (var p = Owner.Parent; p != null; p = p.Parent)
            if (p.GetComponent<ScrollView>() is { } s && s.Content?.Owner == Owner) return s;
        return null;
    }

    // Rows made by others (or destroyed) since the last look: the children are read again, and rows at new places
    // are drawn again.
    private void Sync()
    {
        if (_rows.Count == Owner.ChildCount && (_rows.Count == 0 || _rows[^1].Alive)) return;
        _rows.Clear();
        _looks = null;
        foreach (var c in Owner.Children)
            if (c.Alive) _rows.Add(c.GetComponent<UIParams>() ?? c.AddComponent<UIParams>());
    }
}

internal interface IFill
{
    int Count { get; }
    bool Looks { get; }
    object? Datum(int i);
    /// <summary>Fills the row; true when it drew.</summary>
    bool Bind(UIParams row, int i);
    void Cloned(UIParams row);
}

internal sealed class Bound<T>(IReadOnlyList<T> data, Action<UIParams, T, int>? bind, Action<UIParams>? cloned) : IFill
{
    public int Count => data.Count;
    public bool Looks => false;
    public object? Datum(int i) => data[i];
    public bool Bind(UIParams row, int i)
    {
        bind?.Invoke(row, data[i], i);
        return true;
    }
    public void Cloned(UIParams row) => cloned?.Invoke(row);
}

internal sealed class Looked<T, TLook>(IReadOnlyList<T> data, Func<T, TLook> look, Action<UIParams, TLook> draw, Action<UIParams>? cloned, RowLooks<TLook> looks, Action<UIParams, int>? filled) : IFill
{
    public int Count => data.Count;
    public bool Looks => true;
    public object? Datum(int i) => data[i];

    public bool Bind(UIParams row, int i)
    {
        var drew = looks.Draw(row, i, look(data[i]), draw);
        filled?.Invoke(row, i);
        return drew;
    }

    public void Cloned(UIParams row) => cloned?.Invoke(row);
}
