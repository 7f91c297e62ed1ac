/// <summary>Invoked when a camera shake preset is stopped.</summary>
public delegate void ShakeFinish();

/// <summary>
/// A camera shake preset on the camera's object. A shake adds a <see cref="Shaker"/> to the object for its length;
/// a tap on the preset's object (the camera's pick) and the test button shake it with its own values.
/// </summary>
public sealed class CameraShake : Component, IImmediateGui
{
    public const string CAMERA_NAME = "Main Camera";
    public const string CRITICAL_CAMERA_SHAKE = "Shake01";
    public const string TestButton = "晃动";

    public ShakeFinish? ShakeFinishCallback;
    public float MaxShakeRadius = 0.5f;
    public float MinShakeRadius = 0.1f;
    public float ShakeTime = 0.2f;
    public float ShakeFrequency = 5;
    public bool IsOnlyUpDown;
    public bool IsGUITest;
    public List<float> DirectionList = new();
    public List<float> RadiusList = new();
    private SceneObject? m_MainCamera;
    private static Dictionary<string, CameraShake>? m_CameraShakeArray;

    static CameraShake() => World.AddStaticReset(() => m_CameraShakeArray = null);

    private SceneObject Target => m_MainCamera ?? Owner;

    protected override void OnEnable() => World.Gui.Attach(this);
    protected override void OnDisable() => World.Gui.Detach(this);
    protected override void OnStart() => m_MainCamera = Owner;

    public void Shake() => Shake(MaxShakeRadius, MinShakeRadius, ShakeTime, ShakeFrequency);

    /// <summary>Starts a shake with these values; the tests that refuse one read the preset's own fields.</summary>
    public void Shake(float fMaxShakeRadius, float fMinShakeRadius, float fShakeTime, float fShakeFrequency)
    {
        if (IsShaking() || ShakeTime == 0 || (MinShakeRadius == 0 && MaxShakeRadius == 0) || MinShakeRadius > MaxShakeRadius) return;
        Stop();
        var s = Target.AddComponent<Shaker>();
        s.MainCamera = Target;
        s.MaxShakeRadius = fMaxShakeRadius;
        s.MinShakeRadius = fMinShakeRadius;
        s.ShakeTime = fShakeTime;
        s.ShakeFrequency = fShakeFrequency;
        s.DirectionList = DirectionList;
        s.RadiusList = RadiusList;
        s.IsOnlyUpDown = IsOnlyUpDown;
    }

    public bool IsShaking() => Target.GetComponent<Shaker>() != null;

    /// <summary>Ends a running shake at once (the camera steps back first), then tells the callback.</summary>
    public void Stop()
    {
        var s = Target.GetComponent<Shaker>();
        if (s != null) World.DestroyImmediate(s);
        ShakeFinishCallback?.Invoke();
    }

    /// <summary>The camera's pick tells a tapped preset.</summary>
    public void OnClick() => Shake();

    /// <summary>
    /// The preset whose object bears the name. The table is built at the first look-up from the presets present then
    /// (the first of a name wins), and again once one of its presets is gone, as after a scene change.
    /// </summary>
    public static CameraShake? FindCameraShake(string szName)
    {
        if (m_CameraShakeArray == null || HasGone(m_CameraShakeArray))
        {
            var table = new Dictionary<string, CameraShake>(StringComparer.Ordinal);
            foreach (var c in SceneObject.FindObjectsOfType<CameraShake>(includeInactive: true))
                table.TryAdd(c.Owner.Name, c);
            m_CameraShakeArray = table;
        }
        return m_CameraShakeArray.TryGetValue(szName, out var found) ? found : null;
    }

    private static bool HasGone(Dictionary<string, CameraShake> table)
    {
        foreach (var c in table.Values) if (!c.Alive) return true;
        return false;
    }

    void IImmediateGui.OnImmediateGui(ImmediateGui gui)
    {
        if (IsGUITest && gui.Button(10, 10, 120, 40, TestButton)) Shake();
    }
}
