namespace Engine;

/// <summary>Shows a sprite on its object in the scene. Kept shallow: the sprite and whether it is enabled.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
}
