/*
 * Passes a selection on to OnSelectEvent's subscribers, and does nothing while there are none.
 */
namespace KelFramework;

/// <summary>Re-raises the widget's selection.</summary>
public sealed class UGUIEventSelect : Component, ISelectReceiver
{
    public event Action<UiEventData>? OnSelectEvent;

    public void OnSelect(UiEventData data) => OnSelectEvent?.Invoke(data);
}
