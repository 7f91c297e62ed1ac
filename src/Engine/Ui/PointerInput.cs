using System.Numerics;

namespace Engine;

/// <summary>
/// Hands the world's mouse and touches to the interface's pointer once a frame, before the updates: a press goes
/// down on the pointer, a held press that moves drags it, a lift releases it where it is (a cancelled touch lifts
/// without a click). The pointer takes one press at a time: the first to go down holds it until it lifts, and the
/// others are only hit-tested. Each press notes with the input whether it went down over the interface.
/// </summary>
internal sealed class PointerInput
{
    private readonly World _world;
    private readonly UiPointer _pointer;
    private int? _holder;

    internal PointerInput(World world, UiPointer pointer)
    {
        _world = world;
        _pointer = pointer;
        world.AddPhase(FramePhase.BeforeUpdate, Step);
    }

    private void Step()
    {
        var input = _world.Input;
        var mouse = InputState.MousePointer;
        // A button held again after an up of this frame: that up ends the earlier press, before the new one.
        var upFirst = input.PrimaryButtonUp && input.PrimaryButton;
        if (upFirst && _holder == mouse) Up(input.PointerPosition, cancel: false);
        if (input.PrimaryButtonDown) Down(input, mouse, input.PointerPosition);
        else if (input.PrimaryButton && _holder == mouse) Move(input.PointerPosition);
        if (input.PrimaryButtonUp && !upFirst && _holder == mouse) Up(input.PointerPosition, cancel: false);

        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began: Down(input, t.FingerId, t.Position); break;
                case TouchPhase.Moved when _holder == t.FingerId: Move(t.Position); break;
                case TouchPhase.Ended when _holder == t.FingerId: Up(t.Position, cancel: false); break;
                case TouchPhase.Canceled when _holder == t.FingerId: Up(t.Position, cancel: true); break;
            }
        }
    }

    private void Down(InputState input, int pointerId, Vector2 at)
    {
        bool over;
        if (_holder == null || _holder == pointerId || !_pointer.IsDown)
        {
            _holder = pointerId;
            over = _pointer.Press(at, pointerId);
        }
        else over = _pointer.Raycast(at) != null;
        input.NoteOverUi(pointerId, at, over);
    }

    private void Move(Vector2 at)
    {
        if (_pointer.IsDown && _pointer.Position != at) _pointer.Move(at);
    }

    private void Up(Vector2 at, bool cancel)
    {
        _holder = null;
        if (cancel) _pointer.Cancel();
        else _pointer.Release(at);
    }
}
