/*
 * Turns marked-up text into a text mesh with child images and clickable areas. SetDirty leads to
 * UpdateQuadImage, which caps the pictures, has GetOutputCustomText rewrite the custom spans, and
 * records vertex indices at four vertices per output character. OnPopulateMesh later uses those
 * indices to move the images into place, hide the glyphs under them and measure a box per line of
 * each span. OnPointerClick tests the boxes, so the indices, the spans and the mesh must all come
 * from the same output text.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

/// <summary>
/// A text widget that also draws inline pictures ("&lt;quad src=… width=…/&gt;", built-in sprites only, at most
/// <see cref="MaxPictures"/> per text) and clickable "&lt;custom type=… name=value …&gt;text&lt;/custom&gt;" spans, shown in
/// blue and raising <see cref="onCustomClick"/> with their type and attributes.
/// </summary>
public class LinkImageText : UiText, IPointerClickReceiver
{
    public const int MaxPictures = 64;

    public sealed class CustomInfo
    {
        public int startIndex;
        public int endIndex;
        public string type = "";
        public Dictionary<string, string> attrs = new(StringComparer.Ordinal);
        public List<RectF> boxes = new();
    }

    /// <summary>The click on a "custom" span: its type and attributes. Listeners are not carried over to a copy of the widget.</summary>
    public sealed class CustomClickEvent
    {
        private readonly List<Action<string, Dictionary<string, string>>> _listeners = new();

        public void AddListener(Action<string, Dictionary<string, string>> call) => _listeners.Add(call);

        public void RemoveListener(Action<string, Dictionary<string, string>> call) => _listeners.Remove(call);

        public void RemoveAllListeners() => _listeners.Clear();

        public void Invoke(string type, Dictionary<string, string> attrs)
        {
            // Listeners are called from a copy of the list, so one that adds or removes listeners
            // during the call does not break the loop.
            foreach (var call in _listeners.ToArray()) call(type, attrs);
        }
    }

    private string m_OutputText = "";
    /// <summary>
    /// Paired by position with m_ImagesVertexIndex: picture n of the text uses image n, and images
    /// past the last picture are disabled for reuse.
    /// </summary>
    private List<UiImage> m_ImagesPool = new();
    private List<int> m_ImagesVertexIndex = new();
    private List<CustomInfo> m_CustomInfos = new();
    /// <summary>
    /// Shared by all instances, hence the lock around its use in GetOutputCustomText.
    /// </summary>
    private static readonly StringBuilder s_TextBuilder = new();
    private CustomClickEvent m_OnCustomClick = new();
    private static readonly Regex s_ImageRegex = new("<quad ([^>\n]+)/>", RegexOptions.Singleline | RegexOptions.CultureInvariant, TextMarkup.MatchTimeout);
    /// <summary>
    /// At least one attribute must follow the type; a span without one does not match and its tags
    /// stay in the text.
    /// </summary>
    private static readonly Regex s_customRegex = new(@"<custom type=([^>\n\s]+) ([^>\n]+)>(.*?)(</custom>)", RegexOptions.Singleline | RegexOptions.CultureInvariant, TextMarkup.MatchTimeout);

    public CustomClickEvent onCustomClick
    {
        get => m_OnCustomClick;
        set => m_OnCustomClick = value;
    }

    public string OutputText => m_OutputText;
    public IReadOnlyList<CustomInfo> CustomInfos => m_CustomInfos;
    public IReadOnlyList<UiImage> ImagesPool => m_ImagesPool;
    public IReadOnlyList<int> ImagesVertexIndex => m_ImagesVertexIndex;

    public override void SetDirty()
    {
        base.SetDirty();
        UpdateQuadImage();
    }

    /// <summary>
    /// Besides returning the text it rebuilds m_CustomInfos, so an override has to keep the spans
    /// in step with what it returns.
    /// </summary>
    public virtual string GetOutputCustomText(string outputText)
    {
        lock (s_TextBuilder)
        {
            s_TextBuilder.Clear();
            m_CustomInfos.Clear();
            var copyPos = 0;
            foreach (Match m in SafeMatches(s_customRegex, outputText))
            {
                s_TextBuilder.Append(outputText, copyPos, m.Index - copyPos);
                s_TextBuilder.Append("<color=blue>");
                var linkText = m.Groups[3].Value;
                // Indices count the characters of the output, tags included. "Hi <custom type=npc
                // id=5>Bob</custom>" becomes "Hi <color=blue>Bob</color>": the link text starts at
                // 3 + 12 = 15, giving startIndex 60 and endIndex 18 * 4 - 1 = 71.
                var info = new CustomInfo
                {
                    startIndex = s_TextBuilder.Length * 4,
                    endIndex = (s_TextBuilder.Length + linkText.Length) * 4 - 1,
                    type = m.Groups[1].Value,
                };
                // When a name is repeated the first value is kept.
                foreach (var (k, v) in Attributes(m.Groups[2].Value)) info.attrs.TryAdd(k, v);
                m_CustomInfos.Add(info);
                s_TextBuilder.Append(linkText).Append("</color>");
                copyPos = m.Index + m.Length;
            }
            s_TextBuilder.Append(outputText, copyPos, outputText.Length - copyPos);
            return s_TextBuilder.ToString();
        }
    }

    public void UpdateQuadImage()
    {
        if (Owner == null) return;
        // Pictures are capped before the spans are rewritten, so the spans' vertex indices match the output.
        var text = Text;
        var matches = SafeMatches(s_ImageRegex, text);
        if (matches.Count > MaxPictures) text = DropPicturesAfter(text, matches[MaxPictures].Index);
        m_OutputText = GetOutputCustomText(text);
        m_ImagesVertexIndex.Clear();
        // Searched again in the output, because rewriting the spans shifts every picture that
        // follows one.
        foreach (Match m in SafeMatches(s_ImageRegex, m_OutputText))
        {
            // The last of the character's four vertices: a picture at index 5 owns 20 to 23, and
            // 23 is stored.
            m_ImagesVertexIndex.Add(m.Index * 4 + 3);
            m_ImagesPool.RemoveAll(i => i == null || !i.Alive);
            // An empty pool first adopts images already below this object, leaving out one on the
            // object itself, before any new one is created.
            if (m_ImagesPool.Count == 0)
                m_ImagesPool.AddRange(Owner.GetComponentsInChildren<UiImage>().Where(i => i.Owner != Owner));
            if (m_ImagesVertexIndex.Count > m_ImagesPool.Count)
            {
                var go = SceneObject.Create("quad", Owner);
                go.Layer = Owner.Layer;
                go.LocalPosition = Vector3.Zero;
                go.LocalScale = Vector3.One;
                m_ImagesPool.Add(go.AddComponent<UiImage>());
            }
            string path = "";
            float size = 0;
            foreach (var (k, v) in Attributes(m.Groups[1].Value))
            {
                // A size that does not parse falls back to 0, which below means the sprite's own
                // width.
                if (k == "src") path = v;
                else if (k == "size" && !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out size)) size = 0;
            }
            var img = m_ImagesPool[m_ImagesVertexIndex.Count - 1];
            // The sprite is loaded only when its name differs, since this runs at each SetDirty.
            if (img.Sprite == null || img.Sprite.Name != path) img.Sprite = UiSystem.Of(World).Sprites.Load(path);
            var sprite = img.Sprite;
            // The size attribute replaces the width only: size=30 on a 64 by 40 sprite gives 30 by
            // 40.
            img.Rect.Size = new Vector2(size != 0 ? size : sprite?.Width ?? 0, sprite?.Height ?? 0);
            img.Enabled = true;
        }
        for (var i = m_ImagesVertexIndex.Count; i < m_ImagesPool.Count; i++)
            if (m_ImagesPool[i] != null && m_ImagesPool[i].Alive) m_ImagesPool[i].Enabled = false;
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        AddTextMesh(mesh, m_OutputText);
        var count = mesh.VertexCount;
        for (var i = 0; i < m_ImagesVertexIndex.Count && i < m_ImagesPool.Count; i++)
        {
            var e = m_ImagesVertexIndex[i];
            // A picture whose character has no vertices in the mesh is left where it was.
            if (e >= count || e < 3) continue;
            var img = m_ImagesPool[i];
            if (img == null || !img.Alive) continue;
            var size = img.Rect.Size;
            var v = mesh.GetVertex(e);
            img.Owner.LocalPosition = new Vector3(v.Position.X + size.X / 2, v.Position.Y + size.Y / 3, 0);
            var corner = mesh.GetVertex(e - 3).Position;
            // Putting the other three vertices on the first one leaves the glyph without area, so
            // only the image is seen.
            for (var k = e - 2; k <= e; k++)
            {
                var moved = v;
                moved.Position = corner;
                mesh.SetVertex(k, moved);
            }
        }
        // The indices serve one mesh build; UpdateQuadImage records them anew.
        m_ImagesVertexIndex.Clear();
        foreach (var info in m_CustomInfos)
        {
            info.boxes.Clear();
            // A span that starts past the end of the mesh keeps no boxes and cannot be clicked.
            if (info.startIndex >= count) continue;
            var p = mesh.GetVertex(info.startIndex).Position;
            Vector2 min = new(p.X, p.Y), max = min;
            for (var i = info.startIndex; i < info.endIndex && i < count; i++)
            {
                var q = mesh.GetVertex(i).Position;
                // A vertex left of the current box is taken as a line wrap. With X running 40, 52,
                // 0 the box from 40 to 52 is closed and a new one starts at 0, so the space
                // between the lines' ends is not clickable.
                if (q.X < min.X)
                {
                    info.boxes.Add(RectF.FromMinMax(min, max));
                    min = max = new Vector2(q.X, q.Y);
                }
                else
                {
                    min = Vector2.Min(min, new Vector2(q.X, q.Y));
                    max = Vector2.Max(max, new Vector2(q.X, q.Y));
                }
            }
            info.boxes.Add(RectF.FromMinMax(min, max));
        }
    }

    public void OnPointerClick(PointerData data)
    {
        if (!Rect.ScreenToLocal(data.Position, out var local)) return;
        // The boxes are filled in by OnPopulateMesh, so the mesh is asked for before they are
        // tested.
        _ = Mesh;
        foreach (var info in m_CustomInfos)
            foreach (var box in info.boxes)
                if (box.Contains(local))
                {
                    m_OnCustomClick.Invoke(info.type, info.attrs);
                    // One click raises the event once, for the earliest span that contains the
                    // point.
                    return;
                }
    }

    /// <summary>The name=value pairs of a tag, split at spaces and each at its first "=".</summary>
    internal static IEnumerable<(string Name, string Value)> Attributes(string group)
    {
        foreach (var piece in group.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = piece.IndexOf('=', StringComparison.Ordinal);
            // Pieces with no "=" or no name before it are skipped; "id=" is kept with an empty
            // value.
            if (eq <= 0) continue;
            yield return (piece[..eq], piece[(eq + 1)..]);
        }
    }

    private string DropPicturesAfter(string output, int from)
    {
        var tail = output[from..];
        try { tail = s_ImageRegex.Replace(tail, ""); }
        catch (RegexMatchTimeoutException) { tail = ""; }
        return output[..from] + tail;
    }

    private List<Match> SafeMatches(Regex regex, string text)
    {
        // Matches are found lazily; ToList forces them here, or the timeout would be thrown in the
        // caller's loop. After a timeout the caller sees no matches and the tags stay as they are.
        try { return regex.Matches(text).ToList(); }
        catch (RegexMatchTimeoutException)
        {
            Log.Warn("rich text too complex on " + Owner.Name);
            return new List<Match>();
        }
    }

    protected override void CopyInto(Component copy, CloneMap map)
    {
        base.CopyInto(copy, map);
        var t = (LinkImageText)copy;
        // The copy gets lists of its own, with the pooled images remapped to their copies, so that
        // laying out one widget does not move the pictures of the other.
        t.m_ImagesPool = m_ImagesPool.ConvertAll(map.Remap);
        t.m_ImagesVertexIndex = new List<int>();
        t.m_CustomInfos = new List<CustomInfo>();
        t.m_OnCustomClick = new CustomClickEvent();
    }
}
