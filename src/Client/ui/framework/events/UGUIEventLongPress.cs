namespace KelFramework;

/// <summary>
/// Raises (data, true) once the pointer has stayed down for <see cref="duration"/> seconds of game time, and
/// (data, false) when a press that fired is released. A press released early raises nothing.
/// </summary>
public sealed class UGUIEventLongPress : Component, IPointerDownReceiver, IPointerUpReceiver
{
    public float duration = 0.4f;
    private float timer;
    private bool isPress;
    private bool isPressed;
    private PointerData? data;

    public event Action<PointerData, bool>? OnPointerPressEvent;

    public void OnPointerDown(PointerData eventData)
    {
        isPress = true;
        isPressed = false;
        timer = 0;
        data = eventData;
    }

    public void OnPointerUp(PointerData eventData)
    {
        isPress = false;
        if (isPressed) OnPointerPressEvent?.Invoke(eventData, false);
    }

    protected override void OnUpdate()
    {
        if (!isPress) return;
        timer += World.Clock.Delta;
        if (timer < duration) return;
        isPress = false;
        isPressed = true;
        OnPointerPressEvent?.Invoke(data!, true);
    }

    protected override void OnEnable()
    {
        isPress = false;
        isPressed = false;
    }
}
