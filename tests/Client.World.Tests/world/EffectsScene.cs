using System.Numerics;
using Engine;

namespace Tests;

/// <summary>
/// A test scene carrying what no map manager calls: the grid fog with its walker, the volume fog on the main camera, a
/// camera shake preset on the camera, on the layer the camera's pick tests, a weather, an effect that removes itself and a
/// tilting object.
/// </summary>
public sealed class EffectsScene
{
    /// <summary>The layer the camera's pick tests in this scene.</summary>
    public const int PickLayer = 9;

    public SceneObject Camera { get; }
    public CameraShake Shake { get; }
    public FogOfWar3D VolumeFog { get; }
    public Fogofwar GridFog { get; }
    public SceneObject Walker { get; }
    public WeatherCtrl Weather { get; }
    public ParticleSystem Rain { get; }
    public Eff_Destroy Effect { get; }
    public GyroGameObject Tilt { get; }

    public EffectsScene()
    {
        // The preset sits on the camera's object, which it shakes; presets are found by their object's name.
        Camera = SceneObject.Create(CameraShake.CRITICAL_CAMERA_SHAKE);
        Camera.Layer = PickLayer;
        Camera.Position = new Vector3(0, 0, -10);
        Camera.Tag = Engine.Camera.MainTag;
        Camera.AddComponent<Engine.Camera>();
        VolumeFog = Camera.AddComponent<FogOfWar3D>();
        VolumeFog.m_fogOfWarTexSize = 16;
        VolumeFog.m_topLeft = Point("fog_tl", 0, 0, 10);
        VolumeFog.m_topRight = Point("fog_tr", 20, 0, 10);
        VolumeFog.m_bottomLeft = Point("fog_bl", 0, 0, 0);
        VolumeFog.m_bottomRight = Point("fog_br", 20, 0, 0);
        VolumeFog.m_projecterPosition = new Vector3(10, 5, 5);

        Shake = Camera.AddComponent<CameraShake>();

        GridFog = SceneObject.Create("gridfog").AddComponent<Fogofwar>();
        GridFog.Sprite = new Sprite("fog", 100, 100);
        Walker = SceneObject.Create("walker");
        Walker.Position = new Vector3(25, 35, 0);
        GridFog.target = Walker;

        var weather = SceneObject.Create("weather");
        Rain = SceneObject.Create("rain", weather).AddComponent<ParticleSystem>();
        Weather = weather.AddComponent(new WeatherCtrl { randomInterval = new(10, 20), randomDuration = new(5, 5) }) as WeatherCtrl ?? throw new InvalidOperationException();

        Effect = SceneObject.Create("hit").AddComponent(new Eff_Destroy { destroyTime = 1 }) as Eff_Destroy ?? throw new InvalidOperationException();

        var tilt = SceneObject.Create("lantern");
        tilt.LocalPosition = new Vector3(1, 2, 3);
        Tilt = tilt.AddComponent<GyroGameObject>();
    }

    private static SceneObject Point(string name, float x, float y, float z)
    {
        var o = SceneObject.Create(name);
        o.Position = new Vector3(x, y, z);
        return o;
    }
}
