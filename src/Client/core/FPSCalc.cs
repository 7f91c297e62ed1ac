using System.Globalization;

namespace KelFramework;

/// <summary>An on-screen frame counter. Nothing draws here, so the label is kept as text for tests and logs.</summary>
public sealed class FPSCalc : MonoSingleton<FPSCalc>
{
    public bool ShowFPS;
    public float updateInterval = 0.5f;
    public float lastInterval;
    public int frames;
    public float fps;

    public Color LabelColor { get; private set; } = Color.white;
    public int LabelFontSize { get; private set; } = 26;
    /// <summary>The text the label would draw in the top-left corner, empty while hidden.</summary>
    public string Label { get; private set; } = "";

    public static void SetFpsVisible(bool visible)
    {
        var calc = Instance;
        if (calc == null) return;
        calc.ShowFPS = visible;
        calc.RefreshLabel();
    }

    protected override void OnStart()
    {
        instance ??= this;
        SetFpsVisible(true);
        Owner.KeepAcrossScenes();
        lastInterval = (float)World.Clock.RealTime;
        frames = 0;
        LabelColor = Color.white;
        LabelFontSize = 26;
    }

    protected override void OnUpdate()
    {
        if (!ShowFPS) return;
        frames++;
        var now = (float)World.Clock.RealTime;
        if (now > lastInterval + updateInterval)
        {
            fps = frames / (now - lastInterval);
            frames = 0;
            lastInterval = now;
            RefreshLabel();
        }
    }

    private void RefreshLabel() => Label = ShowFPS ? "FPS:" + fps.ToString("F2", CultureInfo.InvariantCulture) + "/0.5f" : "";
}
