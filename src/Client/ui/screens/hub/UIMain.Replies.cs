using MsgDefine;

/// <summary>The hub's ranking and vendetta panels, as far as the replies fill them: the last of each that reached the hub.</summary>
public sealed partial class UIMain
{
    public S2c_Rank? Rank { get; private set; }
    public S2c_HatePlayerList? HateList { get; private set; }

    public override void Receive(IMsg msg)
    {
        switch (msg)
        {
            case S2c_Rank rank:
                CallTrace.Op("UIMain.Rank", rank.rankType, rank.ranks.Count);
                Rank = rank;
                break;
            case S2c_HatePlayerList hates:
                CallTrace.Op("UIMain.HateList", hates.list.Count);
                HateList = hates;
                break;
        }
    }
}
