using MsgDefine;

/// <summary>The titles the role holds, each with its expiry, and the title worn.</summary>
public partial class TitleModel : ModelBase
{
    public int TitleId { get; set; }
    /// <summary>Title id to its expiry as the server sent it; none before the first login data.</summary>
    public IDictionary<int, DateTime>? Titles { get; set; }

    public override void Recevie(IMsg msg)
    {
        if (msg is not S2c_GameData data || msg.MsgId != S2c_GameData.Id) return;
        TitleId = data.TitleId;
        Titles = data.Titles;
    }

    /// <summary>One view per held title in the map's order, expired ones included; a title without its row is left out.</summary>
    public List<V_TitleEntity> GetTitles()
    {
        var list = new List<V_TitleEntity>();
        if (Titles == null) return list;
        foreach (var (id, expire) in Titles)
            if (SafeLookup.Row<TitleTemplate>(id) is { } row) list.Add(new V_TitleEntity(row, expire));
        return list;
    }

    public void ChangeTitle(int titleId)
    {
        CallTrace.Op("TitleModel.ChangeTitle", titleId);
        TitleId = titleId;
        MapManager.MainHero?.SetTitle(TitleId);
    }

    /// <summary>A held title gets the new expiry; either way it is worn at once.</summary>
    public void AddTitle(int titleId, DateTime expTime)
    {
        CallTrace.Op("TitleModel.AddTitle", titleId, expTime);
        if (Titles == null) return;
        Titles[titleId] = expTime;
        TitleId = titleId;
        MapManager.MainHero?.SetTitle(TitleId);
    }
}

/// <summary>One held title: its row and its expiry.</summary>
public sealed class V_TitleEntity
{
    public TitleTemplate Template { get; set; }
    public DateTime ExpiredTime { get; set; }

    public V_TitleEntity(TitleTemplate template, DateTime expiredTime)
    {
        Template = template;
        ExpiredTime = expiredTime;
    }
}
