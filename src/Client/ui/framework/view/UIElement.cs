namespace KelFramework;

/// <summary>Marks a widget with its element id.</summary>
public sealed class UIElement : Component
{
    public int eId;

    /// <summary>The click relay of the widget, added when it has none.</summary>
    public UGUIEventClick OnClick => GetComponent<UGUIEventClick>() ?? AddComponent<UGUIEventClick>();

    /// <summary>The select relay of the widget, added when it has none.</summary>
    public UGUIEventSelect OnSelect => GetComponent<UGUIEventSelect>() ?? AddComponent<UGUIEventSelect>();
}
