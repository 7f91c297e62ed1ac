namespace Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum TextAlignment { Left, Center, Right }

/// <summary>A text shown in the scene (not on the interface). Kept shallow: it holds its settings.</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    /// <summary>The font's name, a built-in one such as "Arial.ttf".</summary>
    public string Font { get; set; } = "";
    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;
    /// <summary>World units per font pixel.</summary>
    public float CharacterSize { get; set; } = 1;
    public int FontSize { get; set; }
    public Color Color { get; set; } = Color.white;
}
