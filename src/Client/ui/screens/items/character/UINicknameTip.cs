/*
 * Shows one title handed over as the view model and asks the server to wear it. PreShowWindow
 * keeps the title, EquipNickname sends its template id, and the window stays open until the
 * changetitle reply closes it. Without a usable title the wear button sends nothing.
 */
using System.Globalization;

/// <summary>A held title's name, description and time left, with the button that wears it.</summary>
public sealed class UINicknameTip : UIBase
{
    public const int IdName = 100, IdContent = 101, IdWear = 102, IdClose = 103, IdTime = 105;
    public const string TimeLeft = "剩余时间：{0:f0}天";

    private UiText? nickname, content, time;
    private V_TitleEntity? title;

    public override void InitElements()
    {
        nickname = Element<UiText>(IdName);
        content = Element<UiText>(IdContent);
        time = Element<UiText>(IdTime);
        OnClick(IdWear, EquipNickname);
        OnClick(IdClose, CloseWindow);
    }

    public override void PreShowWindow()
    {
        title = ViewModel as V_TitleEntity;
        if (title?.Template is not { } t) return;
        if (nickname != null) nickname.Text = t.Name;
        if (content != null) content.Text = t.Description;
        // A template Time of 0 leaves the text blank, so the expiry date isn't read for such a
        // title.
        if (time != null) time.Text = t.Time == 0 ? "" : TimeText(title.ExpiredTime, DayWatcher.Now);
    }

    /// <summary>The days left, at least one, rounded to a whole number.</summary>
    public static string TimeText(DateTime expired, DateTime now)
    {
        // 2.6 days left reads 3. With 0.2 days left, or an expiry already past, the lower bound
        // makes it 1.
        var days = Math.Max(1, (expired - now).TotalDays);
        return string.Format(CultureInfo.InvariantCulture, TimeLeft, days);
    }

    public void EquipNickname()
    {
        if (title?.Template is { } t) GameGlobal.GameNet.ChangeTitle(t.ID);
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId == (int)e_hero_id.changetitle) CloseWindow();
    }
}
