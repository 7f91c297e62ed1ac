using System.Numerics;

/// <summary>Keeps the map camera on the hero, smoothly and inside the map's bounds; its z is always -10.</summary>
public sealed class CameraFollow : Component
{
    public const float Z = -10f;

    public SceneObject? target;
    public float Smooth = 1f;
    public float top;
    public float left;
    public float bottom;
    public float right;

    protected override void OnStart()
    {
        if (target != null) ResetPos();
    }

    /// <summary>Snaps the camera onto the target.</summary>
    public void ResetPos()
    {
        if (target is not { Alive: true }) return;
        var p = target.Position;
        Place(new Vector2(p.X, p.Y));
    }

    protected override void OnLateUpdate()
    {
        if (target is not { Alive: true }) return;
        var cam = Owner.Position;
        var t = target.Position;
        var k = Math.Min(1f, Smooth * World.Clock.Delta);
        Place(Vector2.Lerp(new Vector2(cam.X, cam.Y), new Vector2(t.X, t.Y), k));
    }

    private void Place(Vector2 p) => Owner.Position = new Vector3(Clamp(p), Z);

    /// <summary>The upper bound is tested first, so a map narrower than the view keeps the camera on its right or top edge past it.</summary>
    public Vector2 Clamp(Vector2 p)
    {
        var x = p.X > right ? right : p.X < left ? left : p.X;
        var y = p.Y > top ? top : p.Y < bottom ? bottom : p.Y;
        return new Vector2(x, y);
    }
}
