/*
 * Adds speed times elapsed time to the material's texture offset on each update, starting from the
 * offset found at start, and does nothing without a renderer or material.
 */
using System.Numerics;

/// <summary>Scrolls its renderer's main texture without wrapping.</summary>
public sealed class UVScroll : Component
{
    public const string MainTexture = "_MainTex";

    public float SpeedX;
    public float SpeedY;
    public float Direction = 1;
    private Material? material;
    private float deltX;
    private float deltY;

    protected override void OnStart()
    {
        material = GetComponent<MeshRenderer>()?.Material;
        if (material == null) return;
        var o = material.GetTextureOffset(MainTexture);
        deltX = o.X;
        deltY = o.Y;
    }

    protected override void OnUpdate()
    {
        if (material == null) return;
        var dt = World.Clock.Delta;
        // Direction scales both axes: speed 0.5 over 0.02 s with direction -1 moves the offset by
        // -0.01.
        deltX += SpeedX * dt * Direction;
        deltY += SpeedY * dt * Direction;
        material.SetTextureOffset(MainTexture, new Vector2(deltX, deltY));
    }
}
