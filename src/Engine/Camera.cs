using System.Numerics;

namespace Engine;

/// <summary>
/// A camera looking along its object's forward axis (+z unrotated), with +y up, over the whole screen.
/// Screen points are pixels from the lower-left corner; their z is the distance in front of the camera.
/// The main camera is the first active one on an object tagged "MainCamera".
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    private float? _aspect;

    public bool Orthographic { get; set; } = true;
    /// <summary>Half the height of the orthographic view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>The vertical field of view of a perspective camera, in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Width over height: the screen's unless set.</summary>
    public float Aspect
    {
        get
        {
            if (_aspect is { } a) return a;
            var s = ScreenSize;
            return s.Y > 0 ? s.X / s.Y : 1f;
        }
        set => _aspect = value > 0 && float.IsFinite(value) ? value : null;
    }

    /// <summary>Goes back to the screen's aspect.</summary>
    public void ResetAspect() => _aspect = null;

    public Vector2 ScreenSize => UiScreen.Size(World);

    protected override void OnCreate() => World.Cameras.Add(this);
    protected override void OnDestroy() => World.Cameras.Remove(this);

    public static Camera? MainOf(World world)
    {
        foreach (var c in world.Cameras)
            if (c.IsActiveAndEnabled && c.Owner.Tag == MainTag) return c;
        return null;
    }

    private Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Owner.WorldRotation);
    private Vector3 Up => Vector3.Transform(Vector3.UnitY, Owner.WorldRotation);
    private Vector3 Right => Vector3.Transform(Vector3.UnitX, Owner.WorldRotation);

    /// <summary>Half the view's width and height at a distance in front of the camera.</summary>
    private Vector2 HalfView(float depth)
    {
        var halfH = Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Vector2(halfH * Aspect, halfH);
    }

    /// <summary>From -1 to 1 across the screen.</summary>
    private Vector2 Normalised(Vector2 screen)
    {
        var s = ScreenSize;
        return new Vector2(s.X > 0 ? screen.X / s.X * 2 - 1 : 0, s.Y > 0 ? screen.Y / s.Y * 2 - 1 : 0);
    }

    /// <summary>The world point under a screen point, <paramref name="screen"/>.Z in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var n = Normalised(new Vector2(screen.X, screen.Y));
        var half = HalfView(screen.Z);
        return Owner.Position + Forward * screen.Z + Right * (n.X * half.X) + Up * (n.Y * half.Y);
    }

    /// <summary>The screen point of a world point; its z is how far in front of the camera the point lies.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var d = world - Owner.Position;
        var depth = Vector3.Dot(d, Forward);
        var half = HalfView(depth);
        var nx = half.X != 0 ? Vector3.Dot(d, Right) / half.X : 0;
        var ny = half.Y != 0 ? Vector3.Dot(d, Up) / half.Y : 0;
        var s = ScreenSize;
        return new Vector3((nx + 1) / 2 * s.X, (ny + 1) / 2 * s.Y, depth);
    }

    /// <summary>The ray from the near plane through a screen point: straight ahead for an orthographic camera.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorld(new Vector3(screen, NearClip));
        if (Orthographic) return new Ray(origin, Forward);
        var far = ScreenToWorld(new Vector3(screen, 1f));
        var dir = far - Owner.Position;
        return new Ray(origin, dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : Forward);
    }
}

public sealed partial class World
{
    internal readonly List<Camera> Cameras = new();

    /// <summary>The first active camera on an object tagged "MainCamera", or none.</summary>
    public Camera? MainCamera => Camera.MainOf(this);
}
