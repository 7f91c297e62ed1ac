using TestKit;

namespace Tests.Net;

internal static class BoxAssert
{
    /// <summary>The box shows with this title, text and these buttons in order.</summary>
    public static void Shows(DialogProbe.Box? box, string title, string content, params string[] buttons)
    {
        Assert.NotNull(box);
        Assert.Equal((title, content), (box.Title, box.Content));
        Assert.Equal(buttons, box.Buttons);
    }
}
