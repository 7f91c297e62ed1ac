using System.Numerics;

/// <summary>A particle weather on the first child that shows for a random time and pauses for a random time, or always.</summary>
public sealed class WeatherCtrl : Component
{
    public bool isAways;
    public bool isBegin;
    /// <summary>Range (min, max) of the pause between showers, seconds.</summary>
    public Vector2 randomInterval;
    /// <summary>Range (min, max) of a shower's length, seconds.</summary>
    public Vector2 randomDuration;
    public ParticleSystem? weather;
    public float interval;
    public float duration;
    public float timer;
    public bool noWeather;

    protected override void OnCreate() => weather = Owner.GetChild(0)?.GetComponent<ParticleSystem>();

    protected override void OnEnable() => Show(isAways || !noWeather);

    protected override void OnUpdate()
    {
        if (isAways) return;
        timer += World.Clock.Delta;
        if (noWeather)
        {
            if (timer < interval) return;
            timer = 0;
            duration = World.Random.Float(randomDuration.X, randomDuration.Y);
            Show(true);
            noWeather = false;
        }
        else if (timer >= duration)
        {
            timer = 0;
            interval = World.Random.Float(randomInterval.X, randomInterval.Y);
            Show(false);
            noWeather = true;
        }
    }

    private void Show(bool on)
    {
        if (weather == null) return;
        weather.Owner.SetActive(on);
        if (on) weather.Play(); else weather.Stop();
    }
}
