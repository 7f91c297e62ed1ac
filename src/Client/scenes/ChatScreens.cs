/// <summary>The chat surfaces outside the chat screen: the loudspeaker banner and the hub's ticker.</summary>
public static class ChatScreens
{
    public static void Build(SceneObject root)
    {
        root.Screen<UILoudChat>();
        root.Screen<UIQuickTalk>();
    }
}
