using System.Numerics;

public enum EPhysicsType { Physics2D = 0, Physics3D = 1, Both = 2 }

/// <summary>Picks the object under a tap and tells it "OnClick"; <see cref="curSelect"/> keeps the last pick.</summary>
public sealed class CameraEvent : Component
{
    public LayerMask layerMask = LayerMask.Everything;
    public EPhysicsType physicsType = EPhysicsType.Physics2D;
    public float distance = 100f;
    public Camera? camera;

    /// <summary>The object picked by the last tap, or none.</summary>
    public static SceneObject? curSelect;

    static CameraEvent() => World.AddStaticReset(() => curSelect = null);

    protected override void OnStart() => camera = GetComponent<Camera>();

    /// <summary>Whether this frame holds a tap: the primary button down, or one touch that began.</summary>
    public static bool TapThisFrame(InputState input, out Vector2 screen, out bool overUi)
    {
        if (input.PrimaryButtonDown)
        {
            screen = input.PointerPosition;
            overUi = input.IsPointerOverUi();
            return true;
        }
        if (input.TouchCount == 1 && input.Touches[0].Phase == TouchPhase.Began)
        {
            screen = input.Touches[0].Position;
            overUi = input.IsPointerOverUi(input.Touches[0].FingerId);
            return true;
        }
        screen = default;
        overUi = false;
        return false;
    }

    protected override void OnLateUpdate()
    {
        if (camera == null || !TapThisFrame(World.Input, out var screen, out var overUi) || overUi) return;
        var ray = camera.ScreenPointToRay(screen);
        if (physicsType is EPhysicsType.Physics2D or EPhysicsType.Both)
        {
            var shape = World.Physics.PointTest(new Vector2(ray.Origin.X, ray.Origin.Y), layerMask);
            curSelect = shape?.Owner;
            shape?.Owner.SendMessage("OnClick");
        }
        if (physicsType is EPhysicsType.Physics3D or EPhysicsType.Both)
        {
            var hit = World.Physics.RayTest(ray, distance, layerMask);
            curSelect = hit?.Object;
            hit?.Object.SendMessage("OnClick");
        }
    }
}
