/*
 * Checks how a Camera converts between screen pixels and world points, how it casts rays, and
 * which camera the world takes as its main one. MainCamera makes a tagged orthographic camera at z
 * -10 looking along positive z, and Near compares vectors with a small tolerance. The expected
 * values come from the 1280 by 720 test screen.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class CameraTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private static Camera MainCamera(float x, float y)
    {
        var o = SceneObject.Create("Main Camera");
        o.Tag = Camera.MainTag;
        // Ten units in front of the z 0 plane, so a screen point with depth 10 lands on z 0.
        o.Position = new Vector3(x, y, -10);
        var cam = o.AddComponent<Camera>();
        // Half the height of the view in world units. The half width is this times the aspect,
        // about 10.1 at 16 to 9.
        cam.OrthographicSize = 5.68f;
        return cam;
    }

    /// <summary>
    /// Allows a distance of a thousandth, since the projections do not give exact floats.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void An_orthographic_camera_maps_the_screen_onto_its_view_and_back()
    {
        var cam = MainCamera(10, 6);
        Assert.Equal(16f / 9, cam.Aspect, 5);   // the 1280 x 720 screen
        Near(new Vector3(10, 6, 0), cam.ScreenToWorld(new Vector3(640, 360, 10)));
        Near(new Vector3(10 - 5.68f * 16 / 9, 6 - 5.68f, 0), cam.ScreenToWorld(new Vector3(0, 0, 10)));
        Near(new Vector3(1280, 720, 10), cam.WorldToScreen(new Vector3(10 + 5.68f * 16 / 9, 6 + 5.68f, 0)));
        var p = new Vector3(7.3f, 2.1f, 0);
        // WorldToScreen returns the depth in Z and ScreenToWorld reads it from there, so the round
        // trip needs no extra input.
        Near(p, cam.ScreenToWorld(cam.WorldToScreen(p)));

        // A set aspect overrides the screen's: the left edge moves to 10 - 5.68 x 4 / 3, while the
        // height of the view stays the same.
        cam.Aspect = 4f / 3;
        Near(new Vector3(10 - 5.68f * 4 / 3, 6, 0), cam.ScreenToWorld(new Vector3(0, 360, 10)));
        cam.Aspect = 0;   // not an aspect: back to the screen's
        Assert.Equal(16f / 9, cam.Aspect, 5);
    }

    [Fact]
    public void A_ray_through_a_screen_point_goes_straight_ahead_and_meets_what_lies_under_it()
    {
        var cam = MainCamera(0, 0);
        var target = SceneObject.Create("rock");
        target.Position = new Vector3(-2, 1, 0);
        target.AddComponent<BoxVolume>();
        var screen = cam.WorldToScreen(target.Position);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // In orthographic mode the ray keeps the x and y of the point and starts 0.3 in front of
        // the camera, at -10 + 0.3.
        Near(new Vector3(-2, 1, -9.7f), ray.Origin);
        Near(Vector3.UnitZ, ray.Direction);
        var hit = _t.World.Physics.RayTest(ray, 100, LayerMask.Everything);
        Assert.Same(target, hit?.Object);

        cam.Orthographic = false;
        var centre = cam.ScreenPointToRay(new Vector2(640, 360));
        Near(Vector3.UnitZ, centre.Direction);
        // In perspective only the centre ray runs straight ahead, and this one spreads to the
        // right and up. A point 20 along it must project back to the same pixel. Its depth is set
        // to zero because only the pixel is compared.
        var corner = cam.ScreenPointToRay(new Vector2(1280, 720));
        var back = cam.WorldToScreen(corner.GetPoint(20));
        Near(new Vector3(1280, 720, 0), back with { Z = 0 });
        Assert.True(corner.Direction.X > 0 && corner.Direction.Y > 0);
    }

    [Fact]
    public void The_main_camera_is_the_first_active_tagged_one()
    {
        // Has no main tag, so it must not be picked even while it is the only camera.
        var other = SceneObject.Create("ui camera").AddComponent<Camera>();
        Assert.Null(_t.World.MainCamera);
        var first = MainCamera(0, 0);
        var second = MainCamera(1, 1);
        Assert.Same(first, _t.World.MainCamera);
        first.Owner.SetActive(false);
        Assert.Same(second, _t.World.MainCamera);
        SceneObject.DestroyImmediate(second.Owner);
        // The first camera still exists but is inactive, so with the second destroyed none
        // qualifies.
        Assert.Null(_t.World.MainCamera);
        Assert.NotNull(other);
    }
}
