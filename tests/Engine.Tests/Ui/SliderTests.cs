/*
 * Checks how a Slider turns set values and pointer positions into its value, and when it raises
 * Changed. Build makes a slider with a handle at the screen's centre, and the tests drive it
 * through SetQuiet, Value or the world's UiPointer. Pointer calls take effect at once, so no frame
 * is run between a press and the check.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class SliderTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private UiPointer Pointer => UiSystem.Of(_t.World).Pointer;

    // 200 wide at the screen's centre (640, 360): the bar runs from x 540 to 740.
    private static Slider Build(float min = 0, float max = 1, bool whole = false)
    {
        var o = SceneObject.Create("slider");
        o.AddComponent<UiRect>().Size = new Vector2(200, 20);
        o.AddComponent<UiImage>();
        var s = o.AddComponent<Slider>();
        var h = SceneObject.Create("handle", o).AddComponent<UiRect>();
        h.Size = new Vector2(20, 20);
        s.Handle = h;
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        return s;
    }

    /// <summary>
    /// Rounding comes before clamping: with whole numbers 4.5 becomes 5, while 0.2 becomes 0 and is
    /// then raised to the minimum 1. With minimum 5 and maximum 0, a 3 is first raised to 5 and
    /// then cut to 0, so the maximum wins.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 1f, false, 7f, 1f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(1f, 10f, true, 4.5f, 5f)]
    [InlineData(1f, 10f, true, 0.2f, 1f)]
    [InlineData(5f, 0f, true, 3f, 0f)]      // an empty range settles at its upper bound
    [InlineData(5f, 0f, true, 9f, 0f)]
    public void Values_are_clamped_to_the_minimum_then_the_maximum(float min, float max, bool whole, float set, float expected)
    {
        var s = Build(min, max, whole);
        s.SetQuiet(set);
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void A_press_and_a_drag_tell_the_change_a_quiet_set_does_not()
    {
        var s = Build(0, 10, whole: true);
        var seen = new List<float>();
        s.Changed += seen.Add;
        s.SetQuiet(4);
        Assert.Empty(seen);
        // A quiet set still moves the handle: 4 of 10 is 80 along the 200 wide bar.
        Assert.Equal(540 + 80, UiScreen.ToScreen(_t.World, s.Handle!.Owner.Position).X, 3);

        Assert.True(Pointer.Press(new Vector2(600, 360)));
        Pointer.Move(new Vector2(700, 360));
        Pointer.Move(new Vector2(900, 360));   // past the end: the maximum
        Pointer.Release();
        // The press jumps to the point: x 600 is 60 of 200, so 3. The move to 700 is 160 of 200,
        // so 8, and 900 is held at 10.
        Assert.Equal(new[] { 3f, 8f, 10f }, seen);

        s.Value = 10;                           // no change, nothing told
        s.Value = 2;
        Assert.Equal(new[] { 3f, 8f, 10f, 2f }, seen);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_keeps_its_value()
    {
        var s = Build();
        s.SetQuiet(0.5f);
        s.Interactable = false;
        // Within the bar, near its left end, so a slider that took the press would fall close to
        // 0.
        Pointer.Press(new Vector2(545, 360));
        Pointer.Release();
        Assert.Equal(0.5f, s.Value);
    }
}
