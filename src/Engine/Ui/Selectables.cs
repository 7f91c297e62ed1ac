namespace Engine;

/// <summary>The base of widgets the player operates: buttons, toggles, input fields and sliders.</summary>
public abstract class Selectable : Component, ISelectReceiver
{
    public bool Interactable { get; set; } = true;

    /// <summary>Interactable itself and under no group that forbids it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(Owner);

    public virtual void OnSelect(UiEventData data) { }
}

/// <summary>A push button: raises <see cref="Clicked"/> on a click while interactable.</summary>
public sealed class PushButton : Selectable, IPointerClickReceiver
{
    public event Action? Clicked;

    public void OnPointerClick(PointerData data)
    {
        if (IsInteractable()) Clicked?.Invoke();
    }
}

/// <summary>
/// A switch. In a group, switching one on tells every toggle of the group its state, the ones that did not change
/// included, so handlers act on the "on" event only.
/// </summary>
public sealed class Switch : Selectable, IPointerClickReceiver
{
    private bool _isOn;

    private SwitchGroup? _group;

    /// <summary>The toggle's group; an enabled toggle joins it at once.</summary>
    public SwitchGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            if (IsActiveAndEnabled) _group?.Add(this);
        }
    }

    /// <summary>Raised with the toggle's state whenever its group switches, or when its own state changes.</summary>
    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (Group != null)
            {
                if (value) Group.SwitchOn(this);
                else if (_isOn && Group.AllowSwitchOff) Group.SwitchAllOff();
                return;
            }
            if (_isOn == value) return;
            _isOn = value;
            Changed?.Invoke(value);
        }
    }

    internal void SetFromGroup(bool on)
    {
        _isOn = on;
        Changed?.Invoke(on);
    }

    public void OnPointerClick(PointerData data)
    {
        if (!IsInteractable()) return;
        if (Group != null && _isOn && !Group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    protected override void OnEnable() => Group?.Add(this);
    protected override void OnDisable() => Group?.Remove(this);
}

/// <summary>A group of toggles of which at most one is on.</summary>
public sealed class SwitchGroup : Component
{
    private readonly List<Switch> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Switch> Toggles => _toggles;
    public Switch? Current { get; private set; }

    internal void Add(Switch t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Remove(Switch t)
    {
        _toggles.Remove(t);
        if (Current == t) Current = null;
    }

    public void SwitchOn(Switch on)
    {
        Add(on);
        Current = on;
        foreach (var t in _toggles.ToArray()) t.SetFromGroup(t == on);
    }

    /// <summary>Switches every toggle off, telling each, whether or not the group lets a press switch one off.</summary>
    public void SwitchAllOff()
    {
        Current = null;
        foreach (var t in _toggles.ToArray()) t.SetFromGroup(false);
    }

    protected override void CopyInto(Component copy, CloneMap map)
    {
        base.CopyInto(copy, map);
        var g = (SwitchGroup)copy;
        g._toggles.Clear();
        g.Current = null;
    }
}
