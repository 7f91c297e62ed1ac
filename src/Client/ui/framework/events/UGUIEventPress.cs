namespace KelFramework;

/// <summary>Re-raises the pointer going down (true) and up (false).</summary>
public sealed class UGUIEventPress : Component, IPointerDownReceiver, IPointerUpReceiver
{
    public event Action<PointerData, bool>? OnPointerPressEvent;

    public void OnPointerDown(PointerData data) => OnPointerPressEvent?.Invoke(data, true);

    public void OnPointerUp(PointerData data) => OnPointerPressEvent?.Invoke(data, false);
}
