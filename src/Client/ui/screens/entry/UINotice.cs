using System.Text;

/// <summary>The notice screen: every notice of the last game-information reply in one text.</summary>
public sealed class UINotice : UIBase
{
    public const int IdText = 100, IdConfirm = 101;

    public UiText? txt_notice;

    public IReadOnlyList<dto_notice> Shown { get; private set; } = Array.Empty<dto_notice>();

    public override void InitElements()
    {
        txt_notice = Element<UiText>(IdText);
        OnClick(IdConfirm, CloseWindow);
    }

    public override void PreShowWindow()
    {
        Shown = Mgrs.ModelMgr.GetModel<GameModel>()?.Notices ?? new List<dto_notice>();
        GameGlobal.SetText(txt_notice, Compose(Shown));
    }

    /// <summary>Each notice as its title, two line breaks, its content and two more.</summary>
    public static string Compose(IEnumerable<dto_notice> notices)
    {
        var sb = new StringBuilder();
        foreach (var n in notices) sb.Append(n.title).Append("\n\n").Append(n.content).Append("\n\n");
        return sb.ToString();
    }
}
