/// <summary>A radio toggle of a <see cref="UIToggleGroup"/> on its parent; a click switches it on.</summary>
public sealed class UIToggle : Component, IPointerClickReceiver
{
    public event Action<SceneObject, bool>? OnSelectEvent;
    public UiRect? activityGameObject;
    public int intParam;
    private bool _isOn;
    private UIToggleGroup? _group;

    public bool IsOn
    {
        get => _isOn;
        // Only true has an effect; a toggle goes off when its group switches another on.
        set
        {
            if (value) Group?.SetToggleOn(this);
        }
    }

    /// <summary>The group of the parent object; logs and gives nothing when the parent has none.</summary>
    public UIToggleGroup? Group
    {
        get
        {
            // A group that has been destroyed is looked up again on the current parent.
            if (_group != null && _group.Alive) return _group;
            _group = Owner.Parent?.GetComponent<UIToggleGroup>();
            if (_group == null) Log.Error("uitoggle need toggle group");
            return _group;
        }
    }

    /// <summary>
    /// Called by the group. The state is stored before the event, so handlers read the new IsOn.
    /// The event is raised on each switch, even for a toggle whose state stays the same.
    /// </summary>
    public void GroupSetAcitiy(bool isOn)
    {
        _isOn = isOn;
        activityGameObject?.Owner.SetActive(isOn);
        OnSelectEvent?.Invoke(Owner, isOn);
    }

    public void OnPointerClick(PointerData data)
    {
        if (!_isOn) IsOn = true;
    }

    protected override void OnEnable() => Group?.RegisterToggle(this);

    protected override void OnDisable()
    {
        // Uses the field, not the property, so disabling neither searches for a group nor logs a
        // missing one.
        if (_group != null && _group.Alive) _group.UnregisterToggle(this);
    }

    protected override void CopyInto(Component copy, CloneMap map)
    {
        // The copy may sit under another parent, so it finds its own group.
        base.CopyInto(copy, map);
        ((UIToggle)copy)._group = null;
    }
}

/// <summary>Switches one of its toggles on and tells every toggle of the group its state on each switch.</summary>
public sealed class UIToggleGroup : Component
{
    private List<UIToggle> _toggles = new();
    private UIToggle? _currToggle;

    public UIToggle? IsOnToggle => _currToggle;
    public IReadOnlyList<UIToggle> Toggles => _toggles;

    public void RegisterToggle(UIToggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    public void UnregisterToggle(UIToggle toggle)
    {
        if (!_toggles.Remove(toggle)) return;
        // No other toggle is switched on in its place.
        if (_currToggle == toggle) _currToggle = null;
    }

    public void SetToggleOn(UIToggle toggle)
    {
        // Lets a toggle that has not registered yet be switched on.
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
        // Loops over a snapshot, since a handler that enables or disables toggles changes the
        // list, which would break a direct loop.
        foreach (var t in _toggles.ToArray())
        {
            if (t == toggle)
            {
                // Set before the toggle's own event. Toggles earlier in the list have already been
                // told they are off while IsOnToggle still named the previous one.
                _currToggle = t;
                t.GroupSetAcitiy(true);
            }
            else t.GroupSetAcitiy(false);
        }
    }

    protected override void CopyInto(Component copy, CloneMap map)
    {
        base.CopyInto(copy, map);
        var g = (UIToggleGroup)copy;
        // Starts empty so the copy does not hold the source group's toggles; its own join through
        // RegisterToggle.
        g._toggles = new List<UIToggle>();
        g._currToggle = null;
    }
}
