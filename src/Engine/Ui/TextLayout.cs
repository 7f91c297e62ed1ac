using System.Numerics;

namespace Engine;

/// <summary>
/// Lays a text out line by line under the measuring rule. Every character of the text, tags included, gets one
/// quad: a tag's characters get empty quads, except the first character of a picture placeholder, whose quad is
/// the picture's room. Lines start at the left and go down from the top; wrapping is by character.
/// </summary>
public sealed class TextLayout
{
    public struct Glyph
    {
        public float X;
        public float Width;
        public int Line;
        public Color Color;
        public bool Visible;
        /// <summary>Coloured by a tag: <see cref="Tint"/> is the tag's colour before the base opacity applies.</summary>
        public bool Tinted;
        public Color Tint;
    }

    private Glyph[] _glyphs = Array.Empty<Glyph>();
    private int _count;
    private Stack<(bool Tinted, Color Tint)>? _colors;
    private Stack<int>? _sizes;

    // What a widget's layout was last laid out from.
    private string? _laidText;
    private int _laidLength, _laidSize;
    private bool _laidRich;
    private float _laidWrap;
    private ITextRule? _laidRule;

    public ReadOnlySpan<Glyph> Glyphs => _glyphs.AsSpan(0, _count);
    public int LineCount { get; private set; }
    public float LineHeight { get; private set; }
    public float MaxLineWidth { get; private set; }
    public float Height => LineCount * LineHeight;

    public static TextLayout Lay(string text, int fontSize, bool rich, float wrapWidth, Color? baseColor = null)
    {
        var layout = new TextLayout();
        layout.Relay(text, text.Length, fontSize, rich, wrapWidth, baseColor);
        return layout;
    }

    /// <summary>Whether the last <see cref="Relay(string, int, int, bool, float, ITextRule)"/> laid out the same under the same rule.</summary>
    internal bool Holds(string text, int length, int fontSize, bool rich, float wrapWidth, ITextRule rule)
        => _laidText != null && ReferenceEquals(_laidRule, rule) && _laidLength == length && _laidSize == fontSize && _laidRich == rich
           && _laidWrap.Equals(wrapWidth) && _laidText.AsSpan(0, length).SequenceEqual(text.AsSpan(0, length));

    /// <summary>Lays out again and keeps what it was laid out from, for <see cref="Holds"/>.</summary>
    internal void Relay(string text, int length, int fontSize, bool rich, float wrapWidth, ITextRule rule)
    {
        Relay(text, length, fontSize, rich, wrapWidth);
        (_laidText, _laidLength, _laidSize, _laidRich, _laidWrap, _laidRule) = (text, length, fontSize, rich, wrapWidth, rule);
    }

    /// <summary>Lays out the first <paramref name="length"/> characters of <paramref name="text"/> again, in this layout's room.</summary>
    internal void Relay(string text, int length, int fontSize, bool rich, float wrapWidth, Color? baseColor = null)
    {
        var rule = TextMeasure.Rule;
        // Room for the whole text: a text shown a character more at a time is laid out in the same room.
        if (_glyphs.Length < length) _glyphs = new Glyph[text.Length];
        var glyphs = _glyphs;
        _colors?.Clear();
        _sizes?.Clear();
        var baseC = baseColor ?? Color.white;
        (bool Tinted, Color Tint) tint = (false, default);
        var color = baseC;
        var size = fontSize;
        float pen = 0, maxWidth = 0;
        var line = 0;
        for (var i = 0; i < length;)
        {
            var tag = rich ? TextMarkup.TagLengthAt(text, i) : 0;
            // Every tag ends at its first '>': one that runs past the shown part is none there.
            if (i + tag > length) tag = 0;
            if (tag > 0)
            {
                var quad = TextMarkup.IsQuad(text, i, tag);
                var w = quad ? TextMarkup.QuadWidthFactor(text.Substring(i, tag)) * size : 0;
                if (quad && w > 0 && pen > 0 && pen + w > wrapWidth + 0.001f) { line++; pen = 0; }
                for (var k = 0; k < tag; k++)
                    glyphs[i + k] = new Glyph { X = pen, Width = k == 0 ? w : 0, Line = line, Color = color, Visible = quad && k == 0, Tinted = tint.Tinted, Tint = tint.Tint };
                pen += w;
                maxWidth = Math.Max(maxWidth, pen);
                ApplyTag(text.Substring(i, tag), _colors ??= new(), _sizes ??= new(), ref tint, ref size, fontSize);
                color = Effective(tint, baseC);
                i += tag;
                continue;
            }
            var c = text[i];
            if (c == '\n')
            {
                glyphs[i] = new Glyph { X = pen, Line = line, Color = color, Tinted = tint.Tinted, Tint = tint.Tint };
                line++;
                pen = 0;
                i++;
                continue;
            }
            var cw = rule.CharWidth(c, size);
            if (cw > 0 && pen > 0 && pen + cw > wrapWidth + 0.001f) { line++; pen = 0; }
            glyphs[i] = new Glyph { X = pen, Width = cw, Line = line, Color = color, Visible = cw > 0 && !char.IsWhiteSpace(c), Tinted = tint.Tinted, Tint = tint.Tint };
            pen += cw;
            maxWidth = Math.Max(maxWidth, pen);
            i++;
        }
        _count = length;
        LineCount = length == 0 ? 0 : line + 1;
        LineHeight = rule.LineHeight(fontSize);
        MaxLineWidth = maxWidth;
    }

    // A tag's colour keeps its own opacity times the base colour's.
    private static Color Effective((bool Tinted, Color Tint) tint, Color baseColor)
        => tint.Tinted ? tint.Tint.WithAlpha(tint.Tint.a * baseColor.a) : baseColor;

    private static void ApplyTag(string tag, Stack<(bool, Color)> colors, Stack<int> sizes, ref (bool Tinted, Color Tint) tint, ref int size, int baseSize)
    {
        if (tag.StartsWith("<color=", StringComparison.Ordinal))
        {
            colors.Push(tint);
            if (TextMarkup.TryParseColor(tag[7..^1], out var c)) tint = (true, c);
        }
        else if (tag == "</color>") tint = colors.Count > 0 ? colors.Pop() : (false, default);
        else if (tag.StartsWith("<size=", StringComparison.Ordinal))
        {
            sizes.Push(size);
            if (int.TryParse(tag.AsSpan(6, tag.Length - 7), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var s)) size = s;
        }
        else if (tag == "</size>") size = sizes.Count > 0 ? sizes.Pop() : baseSize;
    }

    /// <summary>Adds four vertices per character, placed in <paramref name="area"/> from its upper-left corner.</summary>
    public void AddTo(MeshBuilder mesh, RectF area) => AddTo(mesh, area, null);

    /// <summary>As <see cref="AddTo(MeshBuilder, RectF)"/>, coloured as if laid out with <paramref name="baseColor"/>: a colour change needs no new layout.</summary>
    public void AddTo(MeshBuilder mesh, RectF area, Color? baseColor)
    {
        foreach (ref readonly var g in Glyphs)
        {
            var top = area.YMax - g.Line * LineHeight;
            var bottom = top - LineHeight;
            var x0 = area.XMin + g.X;
            var x1 = x0 + g.Width;
            var c = Color32.From(baseColor is { } b ? Effective((g.Tinted, g.Tint), b) : g.Color);
            mesh.AddQuad(new UiVertex(new Vector3(x0, top, 0), c, new Vector2(0, 1)),
                new UiVertex(new Vector3(x1, top, 0), c, new Vector2(1, 1)),
                new UiVertex(new Vector3(x1, bottom, 0), c, new Vector2(1, 0)),
                new UiVertex(new Vector3(x0, bottom, 0), c, new Vector2(0, 0)));
        }
    }
}
