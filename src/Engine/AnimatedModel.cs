namespace Engine;

/// <summary>One state an animated model was asked to play.</summary>
public readonly record struct AnimationPlay(string State, int Layer, int Frame);

/// <summary>
/// An animated model, kept shallow: nothing moves or draws. It knows its named states, the state each layer
/// plays, and the history of what was asked, which tests read.
/// </summary>
public sealed class AnimatedModel : Component
{
    private readonly HashSet<string> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _current = new();
    private readonly List<AnimationPlay> _history = new();

    /// <summary>The state the first layer plays before anything was asked; none when empty.</summary>
    public string DefaultState { get; set; } = "";

    public IReadOnlyCollection<string> States => _states;
    public IReadOnlyList<AnimationPlay> History => _history;

    /// <summary>The state the first layer plays.</summary>
    public string CurrentState => StateOf(0);

    public string StateOf(int layer) => _current.TryGetValue(layer, out var s) ? s : layer == 0 ? DefaultState : "";

    public AnimatedModel AddStates(params string[] names)
    {
        foreach (var n in names) _states.Add(n);
        return this;
    }

    public bool HasState(string name) => _states.Contains(name);

    /// <summary>Plays a state from its start (again when it already plays); an unknown state is logged and changes nothing.</summary>
    public bool Play(string state, int layer = 0)
    {
        if (!_states.Contains(state))
        {
            World.Log.Write(LogLevel.Warning, $"animated model {Name} has no state \"{state}\"");
            return false;
        }
        _current[layer] = state;
        _history.Add(new AnimationPlay(state, layer, World.Clock.FrameCount));
        return true;
    }

    public void ClearHistory() => _history.Clear();
}
