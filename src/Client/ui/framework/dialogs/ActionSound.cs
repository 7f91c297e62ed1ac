/// <summary>
/// The looping sound of the progress bar. It keeps the clip it was asked to play until the audio layer gives the
/// screen a real sound source.
/// </summary>
public sealed class ActionSound : Component
{
    public string Clip { get; private set; } = "";
    public bool Loop { get; set; } = true;
    public bool IsPlaying { get; private set; }
    public int Plays { get; private set; }

    public void Play(string clip)
    {
        Clip = clip;
        IsPlaying = true;
        Plays++;
    }

    public void Stop() => IsPlaying = false;
}
