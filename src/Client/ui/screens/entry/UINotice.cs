/// <summary>The notice screen: the notices of the last game-information reply.</summary>
public sealed class UINotice : UIBase
{
    public IReadOnlyList<dto_notice> Shown { get; private set; } = Array.Empty<dto_notice>();

    public override void PreShowWindow() => Shown = Mgrs.ModelMgr.GetModel<GameModel>()?.Notices ?? new List<dto_notice>();
}
