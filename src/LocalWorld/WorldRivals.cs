namespace LocalWorld;

/// <summary>A player on the boards: who they are and their values on each board.</summary>
public sealed class WorldRival
{
    public string RoleId { get; set; } = "";
    public string NickName { get; set; } = "";
    public int SchoolId { get; set; }
    public int Lv { get; set; }
    public int Power { get; set; }
    public string HeadIcon { get; set; } = "";
    public int BornType { get; set; } = 1;
    public int Sex { get; set; }
    public int Layer { get; set; }

    /// <summary>The place on the duel ladder.</summary>
    public int LjRank { get; set; }

    /// <summary>The place among the disciples of the school.</summary>
    public int SchoolRank { get; set; }

    public int Justice { get; set; }
    public int Kills { get; set; }
    public int Killed { get; set; }

    /// <summary>The contribution to the school.</summary>
    public int Credit { get; set; }
}

/// <summary>A school on the schools board.</summary>
public sealed class WorldSchool
{
    public int SchoolId { get; set; }
    public int Rank { get; set; }
    public int Honor { get; set; }
    public string Leader { get; set; } = "";
}

/// <summary>The boards of the sample game (rivals.json): the players on them and the schools.</summary>
public sealed class WorldRivals
{
    public List<WorldRival> players { get; set; } = new();
    public List<WorldSchool> schools { get; set; } = new();
}
