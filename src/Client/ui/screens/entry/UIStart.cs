/// <summary>The opening screen of a role that was just created: the opening text typed out, then the way into the hub.</summary>
public sealed class UIStart : UIBase
{
    public const int IdText = 100, IdEnter = 101;

    public const string OpeningText = "桃李春风一杯酒，江湖夜雨十年灯。\r\n"
        + "武林中人，有求名，有逐利，有重义。期间几许故事，留下多少传说。\r\n"
        + "此刻，你踏上了征程，沾染了红尘，开启属于自己的江湖。血雨腥风中的身形，刀光剑影下的恩怨，终归在这条路上留下自己的足迹。\r\n"
        + "武者，有力打破世间的枷锁和束缚。\r\n"
        + "侠者，自由的向往，对义的追求。\r\n"
        + "权利，财富，佳人，天下第一，又或是一壶清茶，一份淡然。一切尽在与你。";

    private UITypeWriter? _writer;
    private SceneObject? _enter;

    public override void InitElements()
    {
        _writer = Element<UITypeWriter>(IdText);
        // The writer gets its text once, here; PreShowWindow then only starts the writing, so the
        // words must be set before the first opening.
        if (_writer != null) _writer.words = OpeningText;
        var enter = Element(IdEnter);
        _enter = enter?.Owner;
        if (enter != null) enter.OnClick.OnPointerClickEvent += _ => Enter();
    }

    public override void PreShowWindow()
    {
        // Hidden at each opening, because an earlier run may have left it active. Only the
        // callback handed to StartWrite shows it again, so the hub cannot be entered from here
        // until the writer calls back.
        _enter?.SetActive(false);
        _writer?.StartWrite(() => _enter?.SetActive(true));
    }

    private void Enter()
    {
        CloseWindow();
        Mgrs.UiMgr.GetUI<UIMain>()?.OpenWindow(null);
        UIFade._uifade?.Show(UIFade.EUIFadeType.BW, 0.2f, null);
    }
}
