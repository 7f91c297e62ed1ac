namespace Engine;

/// <summary>Casts its material onto the objects in front of it. Kept shallow: it holds its set-up.</summary>
public sealed class Projector : Component
{
    public bool Orthographic { get; set; }
    /// <summary>Half the height of the orthographic view, in world units.</summary>
    public float OrthographicSize { get; set; } = 2;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 100;
    public Material? Material { get; set; }
    /// <summary>Bits of the layers it does not cast onto (bit n is layer n).</summary>
    public int IgnoreLayers { get; set; }
}
