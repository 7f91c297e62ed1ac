/// <summary>Colours the graphic on its object from bottom to top with a vertical gradient.</summary>
public sealed class TextGradient : Component, IMeshEffect
{
    public Color32 topColor = Color32.White;
    public Color32 bottomColor = Color32.Black;
    /// <summary>
    /// Working buffer refilled by each ModifyMesh call. CopyInto gives a copy its own list, so two
    /// components never share one.
    /// </summary>
    private List<UiVertex> _stream = new();

    public void ModifyMesh(MeshBuilder mesh)
    {
        if (!IsActiveAndEnabled) return;
        mesh.GetTriangleList(_stream);
        ApplyGradient(_stream, 0, _stream.Count);
        // Cleared before the recoloured triangles go back, or they would be added to the
        // uncoloured ones.
        mesh.Clear();
        mesh.AddTriangleList(_stream);
    }

    public void ApplyGradient(List<UiVertex> list, int start, int end)
    {
        if (list.Count == 0) return;
        var top = list[0].Position.Y;
        var bottom = top;
        for (var i = start; i < end; i++)
        {
            var y = list[i].Position.Y;
            if (y > top) top = y;
            if (y < bottom) bottom = y;
        }
        var height = top - bottom;
        for (var i = start; i < end; i++)
        {
            var v = list[i];
            // Runs from 0 at the lowest vertex to 1 at the highest. With bottom 10 and top 30, a
            // vertex at 15 gets 0.25, and mixing channel 0 towards 255 gives 63, the fraction
            // being dropped. A flat range has no height to divide by and takes topColor.
            var t = height > 0 ? Math.Clamp((v.Position.Y - bottom) / height, 0f, 1f) : 1f;
            v.Color = new Color32(Mix(bottomColor.r, topColor.r, t), Mix(bottomColor.g, topColor.g, t),
                Mix(bottomColor.b, topColor.b, t), Mix(bottomColor.a, topColor.a, t));
            list[i] = v;
        }
    }

    private static byte Mix(byte bottom, byte top, float t) => (byte)(bottom + (top - bottom) * t);

    protected override void CopyInto(Component copy, CloneMap map)
    {
        base.CopyInto(copy, map);
        ((TextGradient)copy)._stream = new List<UiVertex>();
    }
}
