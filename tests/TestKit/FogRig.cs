using System.Numerics;
using Engine;

namespace TestKit;

/// <summary>
/// A mesh fog over a rectangle of 25.6 × 25.6 units in the x–y plane at z −5, so one texel is 0.1 units, with a hero
/// as its viewer standing on texel centre (128, 128).
/// </summary>
public sealed class FogRig
{
    public FogOfWarMesh Fog { get; }
    public SceneObject Hero { get; }

    public FogRig()
    {
        var o = SceneObject.Create("fog");
        Fog = o.AddComponent<FogOfWarMesh>();
        Fog.bl = Corner(o, "bl", 0, 0);
        Fog.tl = Corner(o, "tl", 0, 25.6f);
        Fog.tr = Corner(o, "tr", 25.6f, 25.6f);
        Fog.br = Corner(o, "br", 25.6f, 0);
        Hero = SceneObject.Create("hero");
        Hero.Position = new Vector3(12.8f, 12.8f, 0);
        Fog.Viewer = Hero;
    }

    private static SceneObject Corner(SceneObject fog, string name, float x, float y)
    {
        var c = SceneObject.Create(name, fog);
        c.Position = new Vector3(x, y, -5);
        return c;
    }
}
