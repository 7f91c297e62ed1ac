/// <summary>A character whose shown name is the name held by its row's ranking place.</summary>
public sealed class MapItemStatue : MapItemNpcBase
{
    private RankModel? rank;

    public override string ElementName
    {
        get
        {
            if (Ntemplate == null) return base.ElementName;
            rank ??= Model<RankModel>();
            // Another player's name: shown as plain text.
            return rank != null && rank.LjDiaoXiangRanks.TryGetValue(Ntemplate.IntParam, out var name) && !string.IsNullOrEmpty(name)
                ? PlayerText.Sanitize(name)
                : Ntemplate.Name;
        }
    }

    public override void RecvMsg(IMsg msg)
    {
        if (msg.MsgId == S2c_Lj_RefreshDiaoxiang.Id) SetName();
    }
}
