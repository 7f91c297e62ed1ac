using System.Numerics;

namespace Engine;

/// <summary>A texture's size in pixels.</summary>
public sealed class Texture(string name, int width, int height)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
}

/// <summary>A picture: a rectangle of a named texture.</summary>
public sealed class Sprite
{
    public Sprite() { }

    public Sprite(string name, int width, int height) : this(name, new Texture(name, width, height)) { }

    public Sprite(string name, Texture texture)
    {
        Name = name;
        Texture = texture.Name;
        Width = texture.Width;
        Height = texture.Height;
    }

    public string Name { get; init; } = "";
    /// <summary>The name of the texture the sprite is cut from.</summary>
    public string Texture { get; init; } = "";
    public float X { get; init; }
    public float Y { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public float PixelsPerUnit { get; init; } = 100f;
    public override string ToString() => Name;
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical }

/// <summary>A picture widget; a filled image shows the part of its width (or height) given by its fill amount.</summary>
public sealed class UiImage : Graphic, ILayoutSource
{
    private Sprite? _sprite;
    private float _fill = 1f;
    private ImageType _type = ImageType.Simple;
    private FillMethod _fillMethod = FillMethod.Horizontal;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            _sprite = value;
            SetDirty();
        }
    }

    public ImageType Type
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            SetDirty();
        }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            if (_fillMethod == value) return;
            _fillMethod = value;
            SetDirty();
        }
    }

    private protected override bool MeshFollowsMarks => true;

    /// <summary>The shown fraction, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fill;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _fill) return;
            _fill = v;
            SetDirty();
        }
    }

    public float PreferredWidth => _sprite?.Width ?? 0;
    public float PreferredHeight => _sprite?.Height ?? 0;

    /// <summary>Sizes the rectangle to the picture's pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite != null) Rect.Size = new Vector2(_sprite.Width, _sprite.Height);
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var r = Rect.Rect;
        var c = Color32.From(Color);
        float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
        if (Type == ImageType.Filled)
        {
            if (FillMethod == FillMethod.Horizontal) x1 = x0 + r.Width * _fill;
            else y1 = y0 + r.Height * _fill;
            if (_fill <= 0) return;
        }
        mesh.AddQuad(new UiVertex(new Vector3(x0, y1, 0), c, new Vector2(0, 1)),
            new UiVertex(new Vector3(x1, y1, 0), c, new Vector2(1, 1)),
            new UiVertex(new Vector3(x1, y0, 0), c, new Vector2(1, 0)),
            new UiVertex(new Vector3(x0, y0, 0), c, new Vector2(0, 0)));
    }
}

/// <summary>
/// The pictures built into the application, by path ("emoji/emoji_01"). A path with "..", a backslash or a
/// leading separator names nothing.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public void Add(string path, Sprite sprite) => _sprites[path] = sprite;

    public Sprite? Load(string? path)
    {
        if (!IsPlainPath(path)) return null;
        return _sprites.TryGetValue(path!, out var s) ? s : null;
    }

    /// <summary>Every picture directly under a folder ("emoji" gives "emoji/emoji_01", ...), in ordinal order of path.</summary>
    public IReadOnlyList<Sprite> LoadAll(string? folder)
    {
        if (!IsPlainPath(folder)) return Array.Empty<Sprite>();
        var prefix = folder!.TrimEnd('/') + "/";
        return _sprites.Where(p => p.Key.StartsWith(prefix, StringComparison.Ordinal) && p.Key.IndexOf('/', prefix.Length) < 0)
            .OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Value).ToArray();
    }

    public static bool IsPlainPath(string? path)
        => !string.IsNullOrEmpty(path) && path.Length <= 256 && !path.Contains("..", StringComparison.Ordinal)
           && !path.Contains('\\') && !path.Contains(':') && path[0] != '/';
}
