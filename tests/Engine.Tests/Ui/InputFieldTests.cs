/*
 * Drives text fields as a player would: a pointer click gives focus, then characters go one at a
 * time to Ui.Type. Field builds a field with its two child texts and TypeInto does the click and
 * the typing, so the tests compare the stored text, the shown text and the events raised. xUnit
 * makes a new instance for each test, so each one starts with a fresh TestWorld that Dispose takes
 * down.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class InputFieldTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private UiSystem Ui => UiSystem.Of(_t.World);

    /// <summary>
    /// Both texts ignore raycasts, leaving the image on the field's own object to take the click. A
    /// field is 300 wide, so one at x 400 does not overlap one at 0.
    /// </summary>
    private static InputField Field(InputKind kind = InputKind.Standard, float x = 0)
    {
        var o = SceneObject.Create("ipf");
        var r = o.AddComponent<UiRect>();
        r.Size = new Vector2(300, 50);
        r.AnchoredPosition = new Vector2(x, 0);
        o.AddComponent<UiImage>();
        var text = SceneObject.Create("Text", o).AddComponent<UiText>();
        text.FontSize = 20;
        text.RaycastTarget = false;
        var hint = SceneObject.Create("Placeholder", o).AddComponent<UiText>();
        hint.RaycastTarget = false;
        hint.Text = "请输入";
        var f = o.AddComponent<InputField>();
        f.Kind = kind;
        f.TextComponent = text;
        f.Placeholder = hint;
        return f;
    }

    private string TypeInto(InputField f, string text)
    {
        // Asserted so that a covered or refusing field fails here and not later as missing text.
        Assert.True(Ui.Pointer.Click(f.Owner));
        foreach (var c in text) Ui.Type(c);
        return f.Text;
    }

    [Fact]
    public void A_press_focuses_the_field_and_each_typed_character_lands_with_a_change_event()
    {
        var f = Field();
        var changes = new List<string>();
        f.ValueChanged += changes.Add;
        // Nothing has focus yet, so the character is refused and leaves no entry in changes.
        Assert.False(Ui.Type('a'));

        Assert.Equal("ab中", TypeInto(f, "ab中"));
        Assert.Equal(new[] { "a", "ab", "ab中" }, changes);
        Assert.Equal("ab中", f.TextComponent!.Text);
        Assert.False(f.Placeholder!.Owner.ActiveSelf);
        // Half a font size for a letter, a whole one for an ideograph.
        Assert.Equal(40f, f.TextComponent.PreferredWidth);

        // Backspace arrives as a typed character and removes the last one; it and Clear each raise
        // ValueChanged.
        Assert.True(Ui.Type('\b'));
        f.Clear();
        Assert.Equal(new[] { "a", "ab", "ab中", "ab", "" }, changes);
        Assert.True(f.Placeholder.Owner.ActiveSelf);
        f.Text = "set";
        Assert.Equal(("set", "set"), (f.Text, f.TextComponent.Text));
    }

    [Fact]
    public void A_password_field_masks_what_it_shows_typed_or_set_and_keeps_the_text()
    {
        var f = Field(InputKind.Password);
        TypeInto(f, "pa55");
        Assert.Equal(("pa55", "****"), (f.Text, f.TextComponent!.Text));
        f.Text = "remembered";
        Assert.Equal("**********", f.TextComponent.Text);
        Assert.DoesNotContain("remembered", f.TextComponent.PlainText, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ab c!d", "abcd")]        // the filter refuses what it returns '\0' for
    [InlineData("abcdefgh", "abcdef")]    // the limit stops typing, not setting
    [InlineData("ABC", "abc")]            // the filter may change a character
    public void Each_typed_character_goes_through_the_filter_and_the_limit(string typed, string held)
    {
        var f = Field();
        f.CharacterLimit = 6;
        // Holds the filter's arguments: the text before the character, the index it would go in
        // at, and the character as typed, so 'A' and not 'a'.
        var seen = new List<(string, int, char)>();
        f.OnValidateInput = (text, at, c) =>
        {
            seen.Add((text, at, c));
            return char.IsLetter(c) ? char.ToLowerInvariant(c) : '\0';
        };
        Assert.Equal(held, TypeInto(f, typed));
        Assert.Equal(("", 0, typed[0]), seen[0]);
        // These 23 characters exceed the limit of 6 and include spaces the filter refuses, yet all
        // are kept.
        f.Text = "long text set from code";
        Assert.Equal("long text set from code", f.Text);
    }

    [Fact]
    public void A_line_break_or_pressing_elsewhere_ends_the_edit_and_a_disabled_field_takes_no_focus()
    {
        var f = Field();
        var other = Field(x: 400);
        var ended = new List<string>();
        f.EditEnded += ended.Add;
        // The line break ends the edit and is not stored.
        TypeInto(f, "one\n");
        Assert.Equal(new[] { "one" }, ended);
        Assert.False(f.IsFocused);
        Assert.False(Ui.Type('x'));

        // Clicking again keeps the old text, so "!" is added to "one".
        TypeInto(f, "!");
        Assert.True(Ui.Pointer.Click(other.Owner));
        Assert.Equal(new[] { "one", "one!" }, ended);
        Assert.True(other.IsFocused);

        // Disabling the focused field stops typing at once. Focus then goes to f, so the last
        // click would have to win it afresh.
        other.Interactable = false;
        Assert.False(Ui.Type('x'));
        Ui.Pointer.Click(f.Owner);
        Ui.Pointer.Click(other.Owner);
        Assert.False(other.IsFocused);
        Assert.Equal("", other.Text);
    }

    [Fact]
    public void A_cloned_field_shows_on_its_own_text_and_starts_unfocused()
    {
        var f = Field(InputKind.Password);
        TypeInto(f, "abc");
        var copy = SceneObject.Clone(f.Owner).GetComponent<InputField>()!;
        Assert.False(copy.IsFocused);
        Assert.NotSame(f.TextComponent, copy.TextComponent);
        // If the copy still pointed at the first field's text, this would overwrite its "***".
        copy.Text = "xy";
        Assert.Equal(("***", "**"), (f.TextComponent!.Text, copy.TextComponent!.Text));
    }
}
