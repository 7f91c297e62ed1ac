using System.Numerics;

/// <summary>
/// One shake of an object: out and back moves of equal half-move time. <c>m_ChangeTime</c> is odd while the object
/// is at rest and even while it is displaced.
/// </summary>
public sealed class Shaker : Component
{
    public const float ANGLE_RANDOM = MathF.PI * 2;

    public SceneObject? MainCamera;
    public float MaxShakeRadius;
    public float MinShakeRadius;
    public float ShakeTime;
    public float ShakeFrequency;
    /// <summary>Not used.</summary>
    public Vector3 m_OriginPos;
    public float m_Time;
    public float m_SingleShakeTime;
    public int m_ChangeTime;
    public float m_MoveAngle;
    public float m_MoveDistance;
    private SceneObject? m_Trans;
    public List<float> DirectionList = new();
    public List<float> RadiusList = new();
    public bool IsOnlyUpDown;
    public bool m_bUsedList;
    // Where the out step started and ended, so the back step lands exactly where it began.
    private Vector3 _restAt, _outAt;

    protected override void OnStart()
    {
        m_Trans = MainCamera ?? Owner;
        m_Time = 0;
        m_ChangeTime = 1;
        m_MoveAngle = 0;
        m_MoveDistance = 0;
        m_bUsedList = DirectionList.Count > 0 && DirectionList.Count == RadiusList.Count;
        var n = m_bUsedList ? DirectionList.Count : ShakeFrequency;
        m_SingleShakeTime = ShakeTime / n * 0.5f;
    }

    protected override void OnUpdate()
    {
        m_Time += World.Clock.Delta;
        if (m_Time > m_ChangeTime * m_SingleShakeTime && m_ChangeTime % 2 == 1)
        {
            GenerateShakeFactor();
            if (IsOnlyUpDown) ShakeUpOut(); else ShakeOut();
        }
        if (m_ChangeTime % 2 == 0 && m_Time > m_ChangeTime * m_SingleShakeTime)
        {
            if (IsOnlyUpDown) ShakeUpBack(); else ShakeBack();
        }
        if (ShakeTime < m_Time) World.DestroyImmediate(this);
    }

    protected override void OnDestroy()
    {
        if (m_Trans != null && m_ChangeTime % 2 == 0)
        {
            if (IsOnlyUpDown) ShakeUpBack(); else ShakeBack();
        }
    }

    /// <summary>The angle and distance of the next move: from the lists, or at random.</summary>
    public void GenerateShakeFactor()
    {
        if (m_bUsedList)
        {
            var k = (m_ChangeTime - 1) / 2;
            if (k < DirectionList.Count && k < RadiusList.Count)
            {
                m_MoveAngle = DirectionList[k];
                m_MoveDistance = RadiusList[k];
            }
            else m_MoveDistance = 0;   // no move beyond the lists
            return;
        }
        m_MoveAngle = World.Random.Float(0, ANGLE_RANDOM);
        m_MoveDistance = World.Random.Float(MinShakeRadius, MaxShakeRadius);
    }

    public void ShakeOut() => Out(new Vector3(MathF.Sin(m_MoveAngle) * m_MoveDistance, MathF.Cos(m_MoveAngle) * m_MoveDistance, 0));
    public void ShakeBack() => Back(new Vector3(MathF.Sin(m_MoveAngle) * m_MoveDistance, MathF.Cos(m_MoveAngle) * m_MoveDistance, 0));
    public void ShakeUpOut() => Out(new Vector3(0, MathF.Cos(m_MoveAngle) * m_MoveDistance, 0));
    public void ShakeUpBack() => Back(new Vector3(0, MathF.Cos(m_MoveAngle) * m_MoveDistance, 0));

    private void Out(Vector3 offset)
    {
        m_ChangeTime++;
        var t = m_Trans ?? Owner;
        _restAt = t.LocalPosition;
        t.LocalPosition += Vector3.Transform(offset, t.WorldRotation);
        _outAt = t.LocalPosition;
    }

    private void Back(Vector3 offset)
    {
        m_ChangeTime++;
        var t = m_Trans ?? Owner;
        t.LocalPosition = t.LocalPosition == _outAt ? _restAt : t.LocalPosition - Vector3.Transform(offset, t.WorldRotation);
    }
}
