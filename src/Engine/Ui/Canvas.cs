using System.Numerics;

namespace Engine;

/// <summary>
/// A root of UI. It sits at the world origin; its scale turns UI units into pixels and its rectangle covers the
/// screen in UI units (see <see cref="UiScreen"/>).
/// </summary>
public sealed class UiCanvas : Component
{
    public float ScaleFactor { get; private set; } = 1f;

    public UiRect Rect => Owner.Rect();

    protected override void OnCreate()
    {
        UiSystem.Of(World).AddCanvas(this);
        Refresh();
    }

    /// <summary>Applies the scaler (when there is one) and the screen size.</summary>
    public void Refresh()
    {
        var screen = UiScreen.Size(World);
        var scaler = Owner.GetComponent<CanvasScaler>();
        ScaleFactor = scaler?.ScaleFor(screen) ?? 1f;
        if (ScaleFactor <= 0) ScaleFactor = 1f;
        Owner.LocalPosition = Vector3.Zero;
        Owner.LocalScale = new Vector3(ScaleFactor, ScaleFactor, ScaleFactor);
        var rect = Rect;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.Size = screen / ScaleFactor;
    }
}

/// <summary>Scales a canvas to a reference resolution, matching the screen's width, its height or a blend of both.</summary>
public sealed class CanvasScaler : Component
{
    private float _match;

    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);

    /// <summary>0 matches the width, 1 the height, values between blend them.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = Math.Clamp(value, 0f, 1f);
            Owner.GetComponent<UiCanvas>()?.Refresh();
        }
    }

    public float ScaleFor(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        var logW = Math.Log2(screen.X / ReferenceResolution.X);
        var logH = Math.Log2(screen.Y / ReferenceResolution.Y);
        return (float)Math.Pow(2, logW + (logH - logW) * _match);
    }

    protected override void OnCreate() => Owner.GetComponent<UiCanvas>()?.Refresh();
}

/// <summary>
/// Gives every graphic below it a shared opacity, can make the selectables below it not interactable, and can let
/// the pointer through the graphics below it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    /// <summary>The graphics below take the pointer; when off the pointer goes through them to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the opacities of the groups on this object and its parents.</summary>
    public static float AlphaAt(SceneObject o)
    {
        var a = 1f;
        for (var p = o; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled) a *= g._alpha;
        }
        return a;
    }

    public static bool InteractableAt(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }
}
