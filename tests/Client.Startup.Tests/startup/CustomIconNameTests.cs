/*
 * Checks how GameUtils.SetCustomIconName lays out a created skill's name on an icon's three text
 * children. Shown reads them back in order, with "-" for an inactive one.
 */
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Startup;

[Collection(Collections.World)]
public class CustomIconNameTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private static SceneObject Icon()
    {
        var root = SceneObject.Create("icon");
        for (var i = 0; i < 3; i++) SceneObject.Create("name" + i, root).AddComponent<UiText>();
        return root;
    }

    private static string Display(string name) => $"<color=#ff8800>{name}(创)</color>";

    private static string[] Shown(SceneObject root)
        => Enumerable.Range(0, 3).Select(i => root.GetChild(i)!).Select(c => c.ActiveSelf ? c.GetComponent<UiText>()!.Text : "-").ToArray();

    /// <summary>
    /// Five characters split three and two over the second and third texts, while four fill the
    /// first alone. Each character gets its own line, and the suffix added by Display is gone.
    /// </summary>
    [Theory]
    [InlineData("五个字神功", new[] { "-", "<color=#ff8800>五\n个\n字</color>", "<color=#ff8800>神\n功</color>" })]
    [InlineData("四字神功", new[] { "<color=#ff8800>四\n字\n神\n功</color>", "-", "-" })]
    public void A_created_skill_shows_its_bare_name_in_one_or_two_columns(string name, string[] expected)
    {
        // The row with ID 3 must be registered before the call, whose quality argument is 3.
        var table = new QualityTable();
        table.data.Add(new QualityTemplate { ID = 3, Description = "#ff8800" });
        Mgrs.TableMgr.AddTable(table);
        var icon = Icon();
        GameUtils.SetCustomIconName(Display(name), 3, true, icon);
        Assert.Equal(expected, Shown(icon));

        // Passing false hides all three texts, including those just shown.
        GameUtils.SetCustomIconName(Display(name), 3, false, icon);
        Assert.Equal(new[] { "-", "-", "-" }, Shown(icon));
    }
}
