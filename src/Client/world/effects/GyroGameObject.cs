using System.Numerics;

public enum EMoveType
{
    /// <summary>Leans in x and y.</summary>
    EMoveType_XY = 0,
    /// <summary>Leans in x and z.</summary>
    EMoveType_XZ = 1,
}

/// <summary>An object that leans with the phone's tilt, easing towards its leaning place.</summary>
public sealed class GyroGameObject : Component
{
    private Vector3 _initPos;
    private Vector3 _currPos;
    /// <summary>Displacement at full tilt, world units.</summary>
    public float Limit = 1;
    public float MoveSpeed = 10;
    public float moveDamping = 0.8f;
    public EMoveType MoveType = EMoveType.EMoveType_XZ;

    public Vector3 RestPosition => _initPos;
    public Vector3 TargetPosition => _currPos;

    protected override void OnStart()
    {
        World.Platform.Gyro.Enabled = true;
        _initPos = _currPos = Owner.LocalPosition;
    }

    protected override void OnUpdate()
    {
        var g = World.Platform.Gyro.Gravity;
        _currPos.X = _initPos.X - Limit * g.X;
        if (MoveType == EMoveType.EMoveType_XY) _currPos.Y = _initPos.Y - Limit * g.Y;
        else if (MoveType == EMoveType.EMoveType_XZ) _currPos.Z = _initPos.Z - Limit * g.Y;
        else return;
        OnMove();
    }

    /// <summary>Sets both the rest and the target position.</summary>
    public void SetPositon(Vector3 position) => _initPos = _currPos = position;

    public void OnMove()
        => Owner.LocalPosition = Vector3.Lerp(Owner.LocalPosition, _currPos, Math.Clamp(MoveSpeed * moveDamping * World.Clock.Delta, 0f, 1f));
}
