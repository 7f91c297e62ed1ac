namespace Engine;

/// <summary>
/// The UI of one world: the sprites built into the application, the pointer (fed by the world's mouse and touches
/// before each frame's updates), typing into the focused field, and the end-of-frame pass that fits content sizes,
/// lays out layout groups, refreshes canvases and rebuilds the meshes of marked graphics.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Graphic> _dirty = new();
    private readonly List<ContentSizeFitter> _fitters = new();
    private readonly List<LayoutGroup> _layouts = new();
    private readonly List<LayoutGroup> _layoutPass = new();
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<Graphic> _dirtyPass = new();
    private readonly List<ContentSizeFitter> _fitterPass = new();
    private readonly List<UiCanvas> _canvasPass = new();
    private bool _running;

    public SpriteLibrary Sprites { get; } = new();
    public UiPointer Pointer { get; }

    private UiSystem(World world)
    {
        _world = world;
        Pointer = new UiPointer(world);
        _ = new PointerInput(world, Pointer);
        world.AddPhase(FramePhase.EndOfFrame, EndOfFrame);
    }

    // Asked for by every graphic that changes: the world holds it.
    public static UiSystem Of(World world) => world.Ui ??= new UiSystem(world);

    /// <summary>The UI of a world that has one: none where nothing of the interface was ever made.</summary>
    public static UiSystem? Existing(World world) => world.Ui;

    internal void MarkDirty(Graphic g)
    {
        if (g.Queued) return;
        g.Queued = true;
        _dirty.Add(g);
    }

    internal void AddFitter(ContentSizeFitter f)
    {
        if (!_fitters.Contains(f)) _fitters.Add(f);
    }

    internal void AddLayout(LayoutGroup g)
    {
        if (_layouts.Contains(g)) return;
        _layouts.Add(g);
        _layoutsSorted = false;
    }

    private bool _layoutsSorted;

    /// <summary>
    /// Types one character into the focused input field (the selected object's); false when no field is focused or
    /// the field refused it.
    /// </summary>
    public bool Type(char c)
    {
        var field = Pointer.Selected is { Alive: true, ActiveInHierarchy: true } s ? s.GetComponent<InputField>() : null;
        return field != null && field.IsFocused && field.Type(c);
    }

    internal void AddCanvas(UiCanvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RectChanged(UiRect rect)
    {
        rect.Owner.LayoutChanged();
        rect.Owner.Parent?.LayoutChanged();
        foreach (var c in rect.Owner.ComponentList)
            if (c is Graphic g && !g.Dirty) g.SetDirty();
    }

    /// <summary>Runs the layout and mesh pass now (it also runs at the end of every frame).</summary>
    public void Refresh() => EndOfFrame();

    private void EndOfFrame()
    {
        // The pass may add fitters, canvases or marks as it runs: it walks copies, reused unless it runs nested.
        var nested = _running;
        _running = true;
        try
        {
            _fitters.RemoveAll(f => !f.Alive);
            var fitters = Copy(_fitters, nested ? new List<ContentSizeFitter>() : _fitterPass);
            foreach (var f in fitters)
                if (f.IsActiveAndEnabled) f.Fit();
            fitters.Clear();
            // Deeper groups first, so that a group sees the sizes of the groups inside it.
            if (_layouts.RemoveAll(g => !g.Alive) > 0 || !_layoutsSorted)
            {
                _layouts.Sort((a, b) => b.Depth.CompareTo(a.Depth));
                _layoutsSorted = true;
            }
            var layouts = Copy(_layouts, nested ? new List<LayoutGroup>() : _layoutPass);
            foreach (var g in layouts)
                if (g.LayoutDirty && g.IsActiveAndEnabled) g.Lay();
            layouts.Clear();
            _canvases.RemoveAll(c => !c.Alive);
            var canvases = Copy(_canvases, nested ? new List<UiCanvas>() : _canvasPass);
            foreach (var c in canvases)
                if (c.IsActiveAndEnabled) c.Refresh();
            canvases.Clear();
            if (_dirty.Count == 0) return;
            var batch = Copy(_dirty, nested ? new List<Graphic>() : _dirtyPass);
            _dirty.Clear();
            foreach (var g in batch)
            {
                g.Queued = false;
                if (g.Alive && g.Dirty && g.IsActiveAndEnabled) g.Rebuild();
            }
            batch.Clear();
        }
        finally
        {
            _running = nested;
        }
    }

    private static List<T> Copy<T>(List<T> from, List<T> into)
    {
        into.Clear();
        into.AddRange(from);
        return into;
    }
}
