namespace Engine;

/// <summary>A sprite shown in the world at its object's position, kept shallow: nothing draws, tests read what it holds.</summary>
public sealed class SpriteView : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.white;
    /// <summary>The order in which sprites are drawn: lower first.</summary>
    public int DrawOrder { get; set; }
    public bool FlipX { get; set; }

    /// <summary>Whether it would be seen: enabled, on an active object, with a sprite.</summary>
    public bool Visible => IsActiveAndEnabled && Sprite != null && Color.a > 0;
}
