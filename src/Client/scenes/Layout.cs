using System.Numerics;

/// <summary>
/// Builds screens in code: objects with their rectangles, element ids and child names, texts, pictures and
/// parameter bags, in the structural order the screens rely on.
/// </summary>
public static class Layout
{
    /// <summary>A UI object under <paramref name="parent"/> with its rectangle.</summary>
    public static SceneObject Node(this SceneObject parent, string name, float w = 0, float h = 0, float x = 0, float y = 0)
    {
        var o = SceneObject.Create(name, parent);
        var r = o.AddComponent<UiRect>();
        r.Size = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, y);
        return o;
    }

    /// <summary>A UI object as large as its parent.</summary>
    public static SceneObject Full(this SceneObject parent, string name)
    {
        var size = parent.GetComponent<UiRect>()?.Size ?? Vector2.Zero;
        return parent.Node(name, size.X, size.Y);
    }

    public static SceneObject Id(this SceneObject o, int eId)
    {
        (o.GetComponent<UIElement>() ?? o.AddComponent<UIElement>()).eId = eId;
        return o;
    }

    public static SceneObject Pivot(this SceneObject o, float px, float py)
    {
        o.Rect().Pivot = new Vector2(px, py);
        return o;
    }

    public static SceneObject Hidden(this SceneObject o)
    {
        o.SetActive(false);
        return o;
    }

    public static SceneObject With<T>(this SceneObject o, Action<T>? setup = null) where T : Component, new()
    {
        var c = o.GetComponent<T>() ?? o.AddComponent<T>();
        setup?.Invoke(c);
        return o;
    }

    /// <summary>A text widget on a new object.</summary>
    public static SceneObject Label(this SceneObject parent, string name, string text = "", int fontSize = 24, float w = 400, float h = 40, float x = 0, float y = 0)
    {
        var o = parent.Node(name, w, h, x, y);
        var t = o.AddComponent<UiText>();
        t.FontSize = fontSize;
        t.Text = text;
        return o;
    }

    /// <summary>A picture widget on a new object.</summary>
    public static SceneObject Picture(this SceneObject parent, string name, float w, float h, float x = 0, float y = 0, Color? color = null)
    {
        var o = parent.Node(name, w, h, x, y);
        var img = o.AddComponent<UiImage>();
        if (color != null) img.Color = color.Value;
        return o;
    }

    /// <summary>A picture filled horizontally by its fill amount.</summary>
    public static SceneObject Bar(this SceneObject parent, string name, float w, float h, float x = 0, float y = 0)
    {
        var o = parent.Picture(name, w, h, x, y);
        var img = o.GetComponent<UiImage>()!;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0;
        return o;
    }

    /// <summary>A horizontal slider: a bar with its handle as a child.</summary>
    public static SceneObject Slider(this SceneObject parent, string name, float w, float x, float y)
    {
        var o = parent.Picture(name, w, 24, x, y);
        var handle = o.Picture("handle", 36, 36, -w / 2, 0);
        return o.With<Slider>(s => s.Handle = handle.Rect());
    }

    /// <summary>A button: a picture with its label as the first child, named in its parameter bag.</summary>
    public static SceneObject Button(this SceneObject parent, string name, string label, float w = 200, float h = 70, float x = 0, float y = 0)
    {
        var o = parent.Picture(name, w, h, x, y);
        var text = o.Label("Text", label, 28, w, h);
        o.With<UIParams>(p => p.GameObjectParam = text);
        return o;
    }

    /// <summary>
    /// An input field: a picture taking the presses, with its text and its placeholder as children (neither takes
    /// the pointer; the text shows no markup).
    /// </summary>
    public static SceneObject Field(this SceneObject parent, string name, InputKind kind = InputKind.Standard, string hint = "",
        float w = 360, float h = 56, float x = 0, float y = 0)
    {
        var o = parent.Picture(name, w, h, x, y);
        var text = o.Label("Text", "", 26, w - 20, h).GetComponent<UiText>()!;
        text.RaycastTarget = false;
        text.RichText = false;
        text.Wrap = false;
        var placeholder = o.Label("Placeholder", hint, 26, w - 20, h).GetComponent<UiText>()!;
        placeholder.RaycastTarget = false;
        placeholder.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        return o.With<InputField>(f =>
        {
            f.Kind = kind;
            f.TextComponent = text;
            f.Placeholder = placeholder;
        });
    }

    /// <summary>
    /// A row of tab toggles in a toggle group, one per caption, laid out from the left; each tab's parameter bag
    /// carries its index and its caption text.
    /// </summary>
    public static SceneObject TabStrip(this SceneObject parent, string name, IReadOnlyList<string> captions,
        float tabW = 130, float tabH = 56, float x = 0, float y = 0)
    {
        var strip = parent.Node(name, tabW * captions.Count, tabH, x, y).With<UIToggleGroup>();
        for (var i = 0; i < captions.Count; i++)
        {
            var index = i;
            var tab = strip.Picture("tog_" + i, tabW - 6, tabH, tabW * (i - (captions.Count - 1) / 2f));
            var on = tab.Picture("img_on", tabW - 6, tabH, color: new Color(1, 0.8f, 0.2f, 0.5f)).NoRay().Hidden();
            var label = tab.Label("txt_tab", captions[i], 22, tabW - 10, tabH).NoRay();
            tab.With<UIToggle>(t => t.activityGameObject = on.Rect());
            tab.With<UIParams>(p =>
            {
                p.IntParam = index;
                p.GameObjectParam = label;
            });
        }
        return strip;
    }

    /// <summary>Lets presses through the object's own graphics to what lies under them.</summary>
    public static SceneObject NoRay(this SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Graphic g) g.RaycastTarget = false;
        return o;
    }

    public static SceneObject Params(this SceneObject o, SceneObject? gameObject = null, params SceneObject[] list)
        => o.With<UIParams>(p =>
        {
            if (gameObject != null) p.GameObjectParam = gameObject;
            p.ListParam.AddRange(list);
        });

    /// <summary>A screen: a full-canvas object with its view and its screen component.</summary>
    public static SceneObject Screen<T>(this SceneObject root, string? name = null) where T : UIBase, new()
    {
        var o = root.Full(name ?? typeof(T).Name);
        o.AddComponent<UIView>();
        o.AddComponent<T>();
        return o;
    }
}
