using System.Numerics;

namespace Engine;

/// <summary>A half-line: where it starts and the way it goes (a unit vector).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>What a ray test met.</summary>
public readonly record struct RayHit(BoxVolume Volume, Vector3 Point, float Distance)
{
    public SceneObject Object => Volume.Owner;
}

/// <summary>A box-shaped volume (rotation ignored, scale applied) that ray tests meet.</summary>
public sealed class BoxVolume : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public bool IsTrigger { get; set; }

    protected override void OnCreate() => World.Physics.Add(this);
    protected override void OnDestroy() => World.Physics.Remove(this);

    public Bounds WorldBounds
    {
        get
        {
            var s = Vector3.Abs(Owner.LossyScale);
            return new Bounds(Owner.Position + Center * s, Size * s);
        }
    }
}

public sealed partial class PhysicsWorld
{
    private readonly List<BoxVolume> _volumes = new();
    private int _deadVolumes;

    // Added once, when created; one that dies leaves the list at the next contact step.
    internal void Add(BoxVolume v) => _volumes.Add(v);
    internal void Remove(BoxVolume v) => _deadVolumes++;

    /// <summary>
    /// The nearest box volume of the mask's layers that the ray meets within <paramref name="reach"/>
    /// (the 3D pick). Volumes the ray starts inside are not met.
    /// </summary>
    public RayHit? RayTest(Ray ray, float reach, LayerMask mask)
    {
        var dir = ray.Direction;
        if (!(reach > 0) || dir.LengthSquared() == 0 || !float.IsFinite(dir.LengthSquared()) || !float.IsFinite(ray.Origin.LengthSquared())) return null;
        dir = Vector3.Normalize(dir);
        RayHit? best = null;
        foreach (var v in _volumes)
        {
            if (!v.IsActiveAndEnabled || !mask.Contains(v.Owner.Layer)) continue;
            if (!Enters(v.WorldBounds, ray.Origin, dir, out var t) || t > reach) continue;
            if (best != null && t >= best.Value.Distance) continue;
            best = new RayHit(v, ray.Origin + dir * t, t);
        }
        return best;
    }

    private static bool Enters(Bounds b, Vector3 o, Vector3 d, out float t)
    {
        t = 0;
        var min = b.Min;
        var max = b.Max;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            if (Math.Abs(da) < 1e-12f)
            {
                if (oa <= min[axis] || oa >= max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - oa) / da;
            var t2 = (max[axis] - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = Math.Max(enter, t1);
            exit = Math.Min(exit, t2);
        }
        // Starting inside (enter below zero) or grazing is no hit.
        if (enter < 0 || enter >= exit) return false;
        t = enter;
        return true;
    }
}
