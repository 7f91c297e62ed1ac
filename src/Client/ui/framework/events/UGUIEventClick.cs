namespace KelFramework;

/// <summary>Re-raises the widget's clicks.</summary>
public sealed class UGUIEventClick : Component, IPointerClickReceiver
{
    public event Action<PointerData>? OnPointerClickEvent;

    /// <summary>The click relay of an object, added when it has none.</summary>
    public static UGUIEventClick Of(SceneObject o) => o.GetComponent<UGUIEventClick>() ?? o.AddComponent<UGUIEventClick>();

    public void OnPointerClick(PointerData data) => OnPointerClickEvent?.Invoke(data);
}
