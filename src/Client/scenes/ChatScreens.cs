/*
 * Builds the chat surfaces and registers the pictures they can use. Build adds BuiltInSprites to
 * the world's sprite library first and then creates the chat window, the horn banner, the lamp and
 * the quick talk screen under the given root. The layouts share the RichLabel helper for text that
 * can hold links and images. Rows and toggles carry their parts in UIParams, where position or
 * index has a meaning, so the order in those calls is part of the contract.
 */
using System.Numerics;

/// <summary>The chat window and the chat surfaces outside it: the horn banner, the lamp and the hub's ticker.</summary>
public static class ChatScreens
{
    /// <summary>
    /// The index is the channel number that ends up in the tab's IntParam, so reordering the names
    /// also changes which channel a tab selects.
    /// </summary>
    private static readonly string[] ChannelNames = { "附近", "门派", "世界", "传音" };

    public static void Build(SceneObject root)
    {
        // Comes first so that the pictures are in the library before any of the chat screens is
        // created.
        BuiltInSprites.Add(UiSystem.Of(World.Require()).Sprites);
        Chat(root);
        Banner(root);
        Lamp(root);
        root.Screen<UIQuickTalk>();
    }

    /// <summary>
    /// Creates a node with a LinkImageText that ignores the pointer and returns the node, so that
    /// callers can chain Id onto it. The text itself is left unset.
    /// </summary>
    private static SceneObject RichLabel(this SceneObject parent, string name, int fontSize, float w, float h, float x = 0, float y = 0)
    {
        var o = parent.Node(name, w, h, x, y);
        var t = o.AddComponent<LinkImageText>();
        t.FontSize = fontSize;
        t.RaycastTarget = false;
        return o;
    }

    private static void Chat(SceneObject root)
    {
        var s = root.Screen<UIChat>();
        var frame = s.Picture("frame", 900, 680);

        var toggles = frame.Node("toggles", 140, 320, -370, 160).Id(UIChat.IdToggles).With<UIToggleGroup>();
        for (var i = 0; i < ChannelNames.Length; i++)
        {
            // Steps of 80 put the four tabs at y 120, 40, -40 and -120 inside the 320-high node; a
            // fifth at -200 would fall outside.
            var tab = toggles.Picture("tog_" + i, 130, 60, 0, 120 - i * 80);
            var on = tab.Picture("img_on", 130, 60, color: new Color(1, 0.8f, 0.2f, 0.5f)).NoRay().Hidden();
            var label = tab.Label("txt_tab", ChannelNames[i], 24, 120, 60).NoRay();
            // The hidden highlight is tied to the toggle here, so it must be created before this
            // line.
            tab.With<UIToggle>(t => t.activityGameObject = on.Rect());
            tab.With<UIParams>(p =>
            {
                p.IntParam = i;
                p.GameObjectParam = label;
            });
        }

        var view = frame.Node("scroll", 700, 460, 70, 80).Id(UIChat.IdScroll);
        // With zero height, its pivot at the top edge and y 230, the list hangs from the top of
        // the 460-high view and grows downwards as rows are added.
        var list = view.Node("list", 700, 0, 0, 230).Pivot(0.5f, 1).Id(UIChat.IdList).With<VerticalLayoutGroup>(g => g.Spacing = 4);
        var row = list.Node("chatText", 700, 40);
        var text = row.RichLabel("Text", 22, 640, 40);
        var bubble = row.Picture("Button", 120, 36, 0, 0);
        var still = bubble.Picture("St", 30, 30, -40).NoRay();
        // Lies on the still picture and starts hidden, so a voice bubble shows the still one until
        // the two are switched.
        var anim = bubble.Picture("Anim", 30, 30, -40).NoRay().Hidden();
        var seconds = bubble.Label("TextSec", "", 20, 60, 30, 20).NoRay();
        // The order here is text, bubble, seconds, still, anim, which differs from the order of
        // creation above. Readers go by position, so do not sort it to match.
        row.Params(null, text, bubble, seconds, still, anim);
        row.Hidden();
        view.With<ScrollView>(v => v.Content = list.Rect());

        frame.Field("ipf_chat", hint: "请输入聊天内容", w: 420, x: 0, y: -250).Id(UIChat.IdInput);
        frame.Button("btn_emoji", "表情", 90, 56, 270, -250).Id(UIChat.IdEmojiButton);
        frame.Button("btn_send", "发送", 110, 56, 380, -250).Id(UIChat.IdSend);
        frame.Button("btn_sound", "语音", 110, 56, -290, -250).Id(UIChat.IdSound);
        frame.Label("txt_tip", "", 20, 420, 30, 0, -295).Id(UIChat.IdTip).NoRay();
        // Centred at x 70 and 700 wide, it spans -280 to 420 and covers the input field and the
        // emoji button while it is shown.
        frame.Picture("disablePanel", 700, 70, 70, -250, new Color(0, 0, 0, 0.6f)).Id(UIChat.IdDisable).Hidden();
        frame.Button("btn_close", "关闭", 100, 50, 390, 300).Id(UIChat.IdClose);

        var tip = frame.Picture("soundTip", 300, 120, 70, 40, new Color(0, 0, 0, 0.6f)).Id(UIChat.IdSoundTip).NoRay().Hidden();
        var tipText = tip.Label("txt_soundTip", "", 24, 280, 40).NoRay();
        // Stores the UiText component, not the node, so the tip's wording can be changed directly.
        tip.With<UIParams>(p => p.ObjectParam = tipText.GetComponent<UiText>());

        // Ten to a row, from its top left corner, above the input line.
        var emoji = frame.Node("emojiPanel", 480, 240, -100, 30).Id(UIChat.IdEmojiPanel).With<UIGrid>(g =>
        {
            g.align = UIGrid.EUIAlign.horizontal;
            // Ten cells of 48 fill the 480 width, and five rows of 48 fill the 240 height: enough
            // for the 49 emoji.
            g.maxCol = 10;
            g.spaceWidth = 48;
            g.spaceHeight = 48;
        }).Hidden();
        emoji.Picture("emoji", 44, 44);
    }

    private static void Banner(SceneObject root)
    {
        var s = root.Screen<UILoudChat>();
        var panel = s.Picture("chatPanel", 900, 50, 0, 250, new Color(0, 0, 0, 0.5f)).Id(UILoudChat.IdPanel).NoRay();
        panel.RichLabel("chat", 22, 880, 50).Id(UILoudChat.IdText);
    }

    private static void Lamp(SceneObject root)
    {
        var s = root.Screen<UILamp>();
        var bar = s.Picture("sp_lamp", 800, 44, 0, 300, new Color(0, 0, 0, 0.5f)).Id(UILamp.IdBar).NoRay();
        var text = bar.Label("lab_content", "", 24, 800, 44).Id(UILamp.IdText).NoRay();
        // Anchored at its left edge, so a local x of half the bar's width starts it at the bar's right edge.
        text.Pivot(0, 0.5f);
        // Keeps the text on a single line even when it is longer than the 800-wide bar.
        text.GetComponent<UiText>()!.Wrap = false;
    }
}

/// <summary>The pictures built into the application: the chat badges and the 49 emoji.</summary>
public static class BuiltInSprites
{
    /// <summary>
    /// Upper bound of the numbering in Add, which starts at 1; raising it registers further emoji
    /// names.
    /// </summary>
    public const int EmojiCount = 49;

    public static readonly string[] Badges = { "chat/lt_mingshi", "chat/school_1", "chat/school_2" };

    public static void Add(SpriteLibrary library)
    {
        // The full path is the key, and the sprite is named by the part after the last slash:
        // "chat/school_1" gives "school_1". Without a slash LastIndexOf returns -1, and the whole
        // path becomes the name.
        foreach (var path in Badges) library.Add(path, new Sprite(path[(path.LastIndexOf('/') + 1)..], 32, 32));
        for (var i = 1; i <= EmojiCount; i++)
        {
            // Two digits with a leading zero, so the keys run from "emoji/emoji_01" to
            // "emoji/emoji_49". Lookups must use the padded form.
            var name = "emoji_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            library.Add("emoji/" + name, new Sprite(name, 32, 32));
        }
    }
}
