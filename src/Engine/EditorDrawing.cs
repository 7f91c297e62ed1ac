using System.Numerics;

namespace Engine;

/// <summary>A component that draws helpers in the editor's scene view.</summary>
public interface IEditorDrawn
{
    void OnDrawEditor(EditorView editor);
}

public readonly record struct EditorIcon(Vector3 Position, string Name);
public readonly record struct EditorSphere(Vector3 Center, float Radius, Color Color);
public readonly record struct EditorLine(Vector3 From, Vector3 To, Color Color);

/// <summary>
/// The editor's scene view. Nothing of it runs outside the editor: off an editor platform a redraw calls no
/// component and every drawing call is dropped. Inside it, what was drawn in the last redraw is kept.
/// </summary>
public sealed class EditorView(World world)
{
    private readonly List<EditorIcon> _icons = new();
    private readonly List<EditorSphere> _spheres = new();
    private readonly List<EditorLine> _lines = new();

    public bool InEditor => world.Platform.Runtime is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor;

    public IReadOnlyList<EditorIcon> Icons => _icons;
    public IReadOnlyList<EditorSphere> Spheres => _spheres;
    public IReadOnlyList<EditorLine> Lines => _lines;

    /// <summary>Repaints the scene view: every live component that draws in the editor draws once.</summary>
    public void Redraw()
    {
        if (!InEditor) return;
        _icons.Clear();
        _spheres.Clear();
        _lines.Clear();
        foreach (var c in world.FindComponents<IEditorDrawn>()) c.OnDrawEditor(this);
    }

    public void Icon(Vector3 position, string name) { if (InEditor) _icons.Add(new EditorIcon(position, name)); }
    public void WireSphere(Vector3 center, float radius, Color color) { if (InEditor) _spheres.Add(new EditorSphere(center, radius, color)); }
    /// <summary>A debug line; it stays until the next redraw.</summary>
    public void Line(Vector3 from, Vector3 to, Color color) { if (InEditor) _lines.Add(new EditorLine(from, to, color)); }
}

public sealed partial class World
{
    private EditorView? _editor;

    public EditorView Editor => _editor ??= new EditorView(this);
}
