/// <summary>The scrolling announcement bar; for now it keeps the announcements asked for, in order.</summary>
public sealed class UILamp : UIBase
{
    public List<(string Text, int Count)> Shown { get; } = new();

    public void ShowLamp(string lamp, int count)
    {
        CallTrace.Op("UILamp.ShowLamp", lamp, count);
        Shown.Add((lamp, count));
    }
}
