using System.Numerics;

namespace Engine;

/// <summary>
/// A visible UI element: a colour and a mesh. The mesh is rebuilt at the end of a frame in which the graphic
/// was marked, or at once when it is read.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.white;
    private MeshBuilder? _builder;
    internal bool Dirty = true;
    private ITextRule? _builtRule;
    internal bool Queued;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetDirty();
        }
    }

    /// <summary>The colour's opacity.</summary>
    public float Alpha
    {
        get => _color.a;
        set => Color = _color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Whether the pointer can hit it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Whether a screen point lies on its rectangle.</summary>
    public virtual bool IsHit(Vector2 screen)
    {
        var r = Rect;
        return r.Width > 0 && r.Height > 0 && r.ScreenToLocal(screen, out var local) && r.Rect.Contains(local);
    }

    public UiRect Rect => Owner.Rect();

    /// <summary>The opacity on screen: the colour's and every canvas group's above it.</summary>
    public float EffectiveAlpha => _color.a * CanvasGroup.AlphaAt(Owner);

    /// <summary>The built mesh, rebuilt first when it is out of date; it is the same list after later rebuilds.</summary>
    public IReadOnlyList<UiVertex> Mesh
    {
        get
        {
            if (Dirty) Rebuild();
            return _builder?.Vertices ?? Array.Empty<UiVertex>();
        }
    }

    /// <summary>Marks the mesh for rebuilding.</summary>
    public virtual void SetDirty()
    {
        Dirty = true;
        if (Owner != null) UiSystem.Of(World).MarkDirty(this);
    }

    public void Rebuild()
    {
        Dirty = false;
        _builtRule = TextMeasure.Rule;
        _builder ??= new MeshBuilder();
        _builder.Clear();
        OnPopulateMesh(_builder);
        foreach (var c in Owner.ComponentList)
            if (c is IMeshEffect e && c.IsActiveAndEnabled) e.ModifyMesh(_builder);
    }

    protected abstract void OnPopulateMesh(MeshBuilder mesh);

    // A mesh built while shown is still right when shown again unless something marked it since: a reopening
    // redraws only what changed.
    protected override void OnEnable()
    {
        if (Dirty || !MeshFollowsMarks || !ReferenceEquals(_builtRule, TextMeasure.Rule) || HasMeshEffect()) SetDirty();
    }

    /// <summary>Whether every change to what the mesh is built from marks it dirty.</summary>
    private protected virtual bool MeshFollowsMarks => false;

    private bool HasMeshEffect()
    {
        foreach (var c in Owner.ComponentList)
            if (c is IMeshEffect) return true;
        return false;
    }

    protected override void CopyInto(Component copy, CloneMap map)
    {
        base.CopyInto(copy, map);
        var g = (Graphic)copy;
        g._builder = null;
        g.Dirty = true;
        g.Queued = false;
        g._builtRule = null;
    }
}
