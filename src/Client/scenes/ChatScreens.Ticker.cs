/// <summary>The hub's chat ticker: a one-line strip at the top that takes no pointer.</summary>
public static partial class ChatScreens
{
    private static void Ticker(SceneObject root)
    {
        var s = root.Screen<UIQuickTalk>();
        var strip = s.Picture("strip", 900, 44, 0, 440, new Color(0, 0, 0, 0.5f)).Id(UIQuickTalk.IdRoot).NoRay();
        strip.RichLabel("txt_chat", 22, 880, 40);
    }
}
