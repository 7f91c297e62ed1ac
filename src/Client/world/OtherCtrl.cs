using MsgDefine;

/// <summary>One other player's avatar, as far as the move replies fill it: the record, state, place and relationship.</summary>
public sealed class OtherCtrl : Component, IMsgPost
{
    /// <summary>The replies after which the relationship is looked at again.</summary>
    private static readonly int[] RelationshipIds = { 2901, 1616, 3005, 2508, 2509, 2516 };

    public S_Player Data { get; private set; } = new();
    public int PlayerId => Data.playerId;
    public string Role_Id => Data.role_Id;
    public int SchoolId => Data.shcoolId;
    /// <summary>0 none, 1 on the role's hate list, 2 of the school at war with the role's.</summary>
    public int Relationship { get; private set; }
    public EPlayerState State { get; set; }
    public float Speed { get; set; }
    public _Vector2 Position { get; set; }
    public _Vector2 Target { get; set; }
    public PlayersManager? players { get; private set; }

    public void Init(S_Player data, PlayersManager manager)
    {
        Data = data;
        players = manager;
        Position = data.pos;
        State = (EPlayerState)data.state;
        Speed = data.speed;
        Target = data.target;
        ChangeRelationship();
    }

    public void ChangeRelationship() => Relationship = players?.GetRelationship(this) ?? 0;

    public void PostMsg(IMsg msg)
    {
        if (Array.IndexOf(RelationshipIds, msg.MsgId) >= 0) ChangeRelationship();
    }
}
