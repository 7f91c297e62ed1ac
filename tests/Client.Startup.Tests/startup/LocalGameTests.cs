/*
 * Loads the sample world from the content folder and checks it from two sides. The first test
 * joins accounts, roles and the new role's pattern to the game tables; the second overwrites one
 * file in a temporary copy and expects WorldData.Load to refuse it with a telling message.
 */
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Startup;

/// <summary>The sample game's server data: consistent with the tables, and refused with its file's name when malformed.</summary>
[Collection(Collections.World)]
public sealed class LocalGameTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<string> _temp = new();

    public void Dispose()
    {
        foreach (var d in _temp) Directory.Delete(d, true);
        _t.Dispose();
    }

    private static string WorldFolder() => Path.Combine(Repo.Content(), LocalServices.WorldFolder);

    [Fact]
    public void The_sample_world_resolves_against_the_tables()
    {
        var tables = SampleTables.Load(_t);
        var world = WorldData.Load(WorldFolder());
        var game = tables.Get<GameTemplate>(1)!;
        Assert.Equal(game.BornCityId, world.NewRole().CityId);
        // The sample needs both kinds of account, one that has to create a role and one that can
        // choose among its roles.
        Assert.Contains(world.Accounts, a => a.Roles.Count == 0);
        Assert.Contains(world.Accounts, a => a.Roles.Count > 0);
        // The new role's pattern is not among the stored roles, so it is appended to have its city
        // and level checked too.
        foreach (var role in world.Roles.Values.Append(world.NewRole()))
        {
            Assert.NotNull(tables.Get<MapTemplate>(role.CityId));
            Assert.NotNull(tables.Get<PowerStateTemplate>(role.Lv));
        }
        foreach (var role in world.Roles.Values)
            Assert.NotNull(tables.Find<RoleTemplate>(r => r.BornType == role.BornType && r.Sex == role.Sex));
        Assert.All(world.Accounts, a => Assert.InRange(a.Account.Length, 6, 16));
        // The printed form of an account must not give away its password.
        Assert.All(world.Accounts, a => Assert.DoesNotContain(a.Password, a.ToString(), StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the file to overwrite, its whole new text and a part of the expected message.
    /// In the third row the file of role 20001 claims the id 20002, which another role already has.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "roles/20001.json", "{\"Goldd\": 1}", "20001.json" },
        { "roles/20001.json", "{\"CreateTime\": \"yesterday\"}", "not a date: yesterday" },
        { "roles/20001.json", "{\"RoleId\": \"20002\"}", "role 20002 is given twice" },
        { "accounts.json", "{\"accounts\": [{\"Account\": \"someone1\", \"Password\": \"x\", \"UserId\": 3, \"Roles\": [\"404\"]}]}", "names role 404" },
        { "newrole.json", "[", "newrole.json" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_malformed_file_fails_with_its_name(string file, string text, string expected)
    {
        var copy = Path.Combine(Path.GetTempPath(), "client-tests-world-" + Guid.NewGuid().ToString("N"));
        // Noted before the copying starts, so Dispose also removes a folder that was only half
        // filled.
        _temp.Add(copy);
        Repo.CopyFolder(WorldFolder(), copy);
        File.WriteAllText(Path.Combine(copy, file), text);
        var e = Assert.Throws<InvalidDataException>(() => WorldData.Load(copy));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
