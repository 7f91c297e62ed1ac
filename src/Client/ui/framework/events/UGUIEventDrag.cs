namespace KelFramework;

/// <summary>Re-raises drags: (data, true) on every movement, (data, false) when the drag ends.</summary>
public sealed class UGUIEventDrag : Component, IDragReceiver, IEndDragReceiver
{
    public event Action<PointerData, bool>? OnPointerDragEvent;

    public void OnDrag(PointerData data) => OnPointerDragEvent?.Invoke(data, true);

    public void OnEndDrag(PointerData data) => OnPointerDragEvent?.Invoke(data, false);
}
