using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using MsgDefine;

namespace LocalWorld;

/// <summary>One account of the sample game.</summary>
public sealed class WorldAccount
{
    public string Account { get; set; } = "";
    public string Password { get; set; } = "";
    public int UserId { get; set; }
    public List<string> Roles { get; set; } = new();

    /// <summary>The role the account entered last; the server keeps it as the account plays.</summary>
    public string LastRoleId { get; set; } = "";

    /// <summary>The channel's user id of an account made by a channel login; none for the accounts of the file.</summary>
    [JsonIgnore]
    public string? ChannelUserId { get; set; }

    // The password is the sample server's own data, yet it stays out of log lines all the same.
    public override string ToString() => $"{Account} ({UserId})";
}

/// <summary>The server list and notices of the game information (1005).</summary>
public sealed class WorldServers
{
    /// <summary>The servers in list order; one without an address is the sample game, on its port.</summary>
    public List<dto_region> servers { get; set; } = new();
    public List<dto_notice> notices { get; set; } = new();
    public int lastRegionId { get; set; }
}

/// <summary>
/// The sample game of content/world/: accounts, each role's login data, the new-role template, and the servers and
/// notices the login service lists.
/// </summary>
public sealed class WorldData
{
    public const string AccountsFile = "accounts.json";
    public const string ServersFile = "servers.json";
    public const string NewRoleFile = "newrole.json";
    public const string RolesFolder = "roles";
    public const string RivalsFile = "rivals.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new TextDateConverter() },
    };

    private readonly string _newRole;

    private WorldData(List<WorldAccount> accounts, Dictionary<string, S2c_GameData> roles, string newRole, WorldServers servers)
    {
        Accounts = accounts;
        Roles = roles;
        _newRole = newRole;
        Servers = servers;
    }

    public WorldServers Servers { get; }

    /// <summary>The players and schools of the boards; none when the folder has no <see cref="RivalsFile"/>.</summary>
    public WorldRivals Rivals { get; private init; } = new();

    public List<WorldAccount> Accounts { get; }

    /// <summary>Login data by role id.</summary>
    public Dictionary<string, S2c_GameData> Roles { get; }

    /// <summary>Reads the folder; a missing or malformed file fails with its name.</summary>
    public static WorldData Load(string root)
    {
        var accounts = Read<AccountList>(Path.Combine(root, AccountsFile)).accounts;
        var roles = new Dictionary<string, S2c_GameData>(StringComparer.Ordinal);
        var folder = Path.Combine(root, RolesFolder);
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                var role = Read<S2c_GameData>(file);
                // An id that no file name can hold is given in the file itself.
                if (role.RoleId.Length == 0) role.RoleId = Path.GetFileNameWithoutExtension(file);
                if (!roles.TryAdd(role.RoleId, role)) throw new InvalidDataException($"{file}: role {role.RoleId} is given twice");
            }
        }
        foreach (var a in accounts)
        {
            if (a.LastRoleId.Length > 0 && !a.Roles.Contains(a.LastRoleId))
                throw new InvalidDataException($"{AccountsFile}: account {a.Account} last played role {a.LastRoleId}, which is not its own");
            foreach (var id in a.Roles)
            {
                if (!roles.TryGetValue(id, out var role)) throw new InvalidDataException($"{AccountsFile}: account {a.Account} names role {id}, which has no file");
                role.PlayerId = a.UserId.ToString(CultureInfo.InvariantCulture);
            }
        }
        var newRole = Path.Combine(root, NewRoleFile);
        Read<S2c_GameData>(newRole);
        var rivals = Path.Combine(root, RivalsFile);
        return new WorldData(accounts, roles, File.ReadAllText(newRole), Read<WorldServers>(Path.Combine(root, ServersFile)))
        {
            Rivals = File.Exists(rivals) ? Read<WorldRivals>(rivals) : new WorldRivals(),
        };
    }

    /// <summary>A fresh copy of the new-role template.</summary>
    public S2c_GameData NewRole() => JsonSerializer.Deserialize<S2c_GameData>(_newRole, Options)!;

    private static T Read<T>(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options) ?? throw new InvalidDataException(path + ": empty");
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            throw new InvalidDataException(path + ": " + e.Message, e);
        }
    }

    private sealed class AccountList
    {
        public List<WorldAccount> accounts { get; set; } = new();
    }

    /// <summary>Dates as "2026-01-01 12:00:00" (the tables' form), ISO 8601, or relative to the server's day ("today-1 08:00:00").</summary>
    private sealed class TextDateConverter : JsonConverter<DateTime>
    {
        private static readonly string[] Forms = { "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd", "yyyy-MM-ddTHH:mm:ss" };

        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var text = reader.GetString() ?? "";
            if (DateTime.TryParseExact(text, Forms, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) return d;
            if (RelativeDates.TryParse(text, out d)) return d;
            throw new JsonException("not a date: " + text);
        }

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
            => writer.WriteStringValue(value.ToString(Forms[0], CultureInfo.InvariantCulture));
    }
}
