using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Bench;

/// <summary>
/// A screen's first opening on a fresh UI root with the sample tables, its list at the game's own limit (the
/// mailbox's 100 mails, 60 warehouse places, a board of 100 ranks, a bag of 100 items, 300 martial skills on the
/// character screen's skill tab), through the frames its rows take to build; beside the same opening with an empty
/// list. Every row past the template is cloned in the opening (the bag's 40 cells are made with the UI root). And
/// the same screen opened again after closing, its rows kept.
/// </summary>
[MemoryDiagnoser]
public class FirstOpenBench
{
    private TestWorld _t = null!;
    private UiDriver _ui = null!;

    [Params("mail", "warehouse", "rank", "bag", "skills")]
    public string Screen { get; set; } = "";

    [IterationSetup(Target = nameof(Empty))]
    public void SetupEmpty() => Build(0);

    [IterationSetup(Target = nameof(AtLimit))]
    public void SetupFull() => Build(Screen switch { "mail" => EmailModel.MaxMails, "warehouse" => 60, "skills" => 300, _ => 100 });

    [IterationSetup(Target = nameof(Reopen))]
    public void SetupReopen()
    {
        SetupFull();
        Open();
        _shown!.CloseWindow();
        _t.World.Frames(2);
    }

    private UIBase? _shown;

    private S2c_Rank _board = new();

    private void Build(int count)
    {
        _t = new TestWorld();
        SampleTables.Load(_t);
        if (Screen == "skills") Mgrs.TableMgr.AddTable(new TextAsset("SkillTable", Encoding.UTF8.GetBytes(SkillRows(300))));
        Mgrs.ModelMgr.Init();
        _ui = new UiDriver(_t);
        _t.World.Frames(2);
        _board = new S2c_Rank { rankType = 0 };
        for (var i = 1; i <= count; i++) _board.ranks.Add(new Dto_Rank { roleId = "7" + i, nickname = "侠客" + i, power = 10_000 - i, rank = i });
        var now = DayWatcher.Now;
        switch (Screen)
        {
            case "mail":
                var mails = Mgrs.ModelMgr.GetModel<EmailModel>()!;
                for (var i = 0; i < count; i++)
                    mails.AddMail(new S_Mail { Uid = 1000 + i, Title = "来信" + i, IsRead = i % 3 == 0, ExpireTime = now.AddDays(1 + i % 7) });
                break;
            case "warehouse":
                var store = Mgrs.ModelMgr.GetModel<StoreModel>()!;
                store.StoreCount = count;
                for (var i = 0; i < count / 2; i++) store.Stores.Add(new S_BagItem { id = 5000 + i, tempId = 9, num = 1 + i % 3 });
                break;
            case "bag":
                var bag = Mgrs.ModelMgr.GetModel<BagModel>()!;
                bag.BagCount = 100;
                for (var i = 0; i < count; i++) bag.Bags.Add(new S_BagItem { id = 6000 + i, tempId = 9, num = 1 + i % 3 });
                break;
            case "skills":
                var data = new S2c_GameData { Lv = 1, Hp = 100 };
                for (var i = 0; i < count; i++) data.Skills[1000 + i] = new S_Skill { id = 1000 + i, layerid = 1, lv = 1 + i % 3 };
                Mgrs.ModelMgr.PostMsg(data);
                break;
        }
    }

    // As many martial skill rows as the hero learns, of five qualities.
    private static string SkillRows(int count) => "{\"data\":[" + string.Join(",", Enumerable.Range(1000, count).Select(i =>
        $"{{\"ID\":{i},\"Name\":\"武功{i}\",\"Icon\":\"skill_1\",\"Quality\":{i % 5},\"QualityDes\":\"黄阶\",\"InitLayer\":1,\"MaxLayer\":2,\"MainAttackTypes\":[15]}}")) + "]}";

    [IterationCleanup]
    public void Cleanup() => _t.Dispose();

    [Benchmark(Baseline = true)]
    public int Empty() => Open();

    [Benchmark]
    public int AtLimit() => Open();

    /// <summary>The same list opened again with the same data: its rows are there.</summary>
    [Benchmark]
    public int Reopen() => Open();

    private int Open()
    {
        var (screen, id) = Screen switch
        {
            "mail" => ((UIBase)_ui.Open<UIEmail>(), UIEmail.IdRows),
            "warehouse" => (_ui.Open<UIWareHouse>(), UIWareHouse.IdGrid),
            "bag" => (_ui.Open<UIBag>(), UIBag.IdGrid),
            "skills" => (SkillTab(), UISkillPanel.IdMartialGrid),
            _ => (_ui.Open<UIRank>(_board), UIRank.IdRoot1),
        };
        _shown = screen;
        var layout = _ui.Find(screen, id);
        do _t.World.Frame(); while (UIList.Building(layout));
        return layout.ChildCount;
    }

    // The character screen on its skill tab, which shows the martial list, as a player's tap on the tab does.
    private UICharacter SkillTab()
    {
        var character = _ui.Open<UICharacter>();
        _ui.Click(character._toggles[1].Owner);
        return character;
    }
}
