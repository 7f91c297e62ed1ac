using System.Numerics;

namespace Engine;

/// <summary>A component that draws immediate-mode controls in each interface pass.</summary>
public interface IImmediateGui
{
    void OnImmediateGui(ImmediateGui gui);
}

/// <summary>
/// The immediate-mode interface of one world. Once per frame, at its end, every attached live client draws its
/// controls; a button returns true in the pass after a press of its label (what a test or the Host's player does),
/// or in the pass of a frame in which the mouse went down inside its rectangle (pixels from the screen's top left).
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<Component> _clients = new();
    private readonly List<string> _drawn = new();
    private readonly List<Component> _pass = new();
    private readonly World _world;
    private string? _pressed;
    private Vector2? _mouseDown;

    internal ImmediateGui(World world)
    {
        _world = world;
        // Taken before the frame's end clears the input's flags.
        world.AddPhase(FramePhase.BeforeUpdate, TakeMouse);
        world.AddPhase(FramePhase.EndOfFrame, Pass);
    }

    /// <summary>The labels of the buttons drawn in the last pass.</summary>
    public IReadOnlyList<string> Drawn => _drawn;

    public void Attach(Component client)
    {
        if (client is IImmediateGui && !_clients.Contains(client)) _clients.Add(client);
    }

    public void Detach(Component client) => _clients.Remove(client);

    /// <summary>Presses the button with the label in the next pass; a press no button takes is dropped.</summary>
    public void Press(string label) => _pressed = label;

    /// <summary>A button at a screen rectangle (pixels from the top left); true when it was pressed.</summary>
    public bool Button(float x, float y, float width, float height, string label)
    {
        _drawn.Add(label);
        // The first button drawn under the mouse takes its press.
        if (_mouseDown is { } m && m.X >= x && m.X < x + width && m.Y >= y && m.Y < y + height)
        {
            _mouseDown = null;
            return true;
        }
        if (_pressed != label) return false;
        _pressed = null;
        return true;
    }

    private void TakeMouse()
    {
        var input = _world.Input;
        // The input counts from the lower left.
        _mouseDown = input.PrimaryButtonDown
            ? new Vector2(input.PointerPosition.X, _world.Platform.App.ScreenHeight - input.PointerPosition.Y)
            : null;
    }

    private void Pass()
    {
        _drawn.Clear();
        _pass.AddRange(_clients);
        foreach (var c in _pass)
            if (c.IsActiveAndEnabled) ((IImmediateGui)c).OnImmediateGui(this);
        _pass.Clear();
        _pressed = null;
        _mouseDown = null;
    }
}

public sealed partial class World
{
    private ImmediateGui? _gui;

    public ImmediateGui Gui => _gui ??= new ImmediateGui(this);
}
