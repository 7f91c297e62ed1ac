namespace KelFramework;

/// <summary>Re-raises the widget's clicks.</summary>
public sealed class UGUIEventClick : Component, IPointerClickReceiver
{
    public event Action<PointerData>? OnPointerClickEvent;

    public void OnPointerClick(PointerData data) => OnPointerClickEvent?.Invoke(data);
}
