/// <summary>The loudspeaker banner, as far as the chat push feeds it: the texts asked for, in order.</summary>
public sealed class UILoudChat : UIBase
{
    public List<string> Shown { get; } = new();

    public static void ShowLoudChat(string text)
    {
        CallTrace.Op("UILoudChat.ShowLoudChat", text);
        SafeLookup.Screen<UILoudChat>()?.Shown.Add(text);
    }
}
