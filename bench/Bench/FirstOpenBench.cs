using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;
using Tests.Map;

namespace Bench;

/// <summary>
/// A screen's first opening on a fresh UI root with the sample tables, its list at the game's own limit (the
/// mailbox's 100 mails, 60 warehouse places, a board of 100 ranks, a bag of 100 items, 300 martial skills on the
/// character screen's skill tab), through the frames its rows take to build; beside the same opening with an empty
/// list. Every row past the template is cloned in the opening (the bag's 40 cells are made with the UI root). And
/// the same screen opened again after closing, its rows kept. The trace is opened from the hub of a map entered once
/// a run, with 1,000 more NPCs at its limit, by lifting a finger put down on the hub's trace button in an earlier
/// frame; each opening starts from its row template alone, as a first one does.
/// A long list is built over frames: <c>FirstFrame</c> is the opening's frame alone, <c>NextFrame</c> the one after.
/// </summary>
[MemoryDiagnoser]
public class FirstOpenBench
{
    private TestWorld _t = null!;
    private UiDriver _ui = null!;

    [Params("mail", "warehouse", "rank", "bag", "skills", "trace")]
    public string Screen { get; set; } = "";

    [IterationSetup(Target = nameof(Empty))]
    public void SetupEmpty() => Build(0);

    [IterationSetup(Targets = new[] { nameof(AtLimit), nameof(FirstFrame) })]
    public void SetupFull() => Build(Screen switch { "mail" => EmailModel.MaxMails, "warehouse" => 60, "skills" => 300, "trace" => TraceNpcs, _ => 100 });

    [IterationSetup(Target = nameof(NextFrame))]
    public void SetupNext()
    {
        SetupFull();
        Open(1);
    }

    private const int TraceNpcs = 1000;

    [IterationSetup(Target = nameof(Reopen))]
    public void SetupReopen()
    {
        SetupFull();
        Open();
        _shown!.CloseWindow();
        _t.World.Frames(2);
        if (_road != null) PressTrace();
    }

    private UIBase? _shown;
    private SceneObject _layout = null!;

    private S2c_Rank _board = new();

    private MapRoad? _road;

    private void Build(int count)
    {
        if (Screen == "trace")
        {
            Crowd(count);
            return;
        }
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

    // The map is entered with the run's first opening; its trace then loses every row but the template.
    private void Crowd(int count)
    {
        if (_road == null)
        {
            _road = new MapRoad().Login();
            CrowdedMaps.AddNpcs(count);
            _road.EnterRole();
            HubIdleBench.Settle(_road);
        }
        _t = _road.T;
        _ui = _road.W.Dialogs.Driver;
        var layout = _ui.Find(_ui.Screen<UITrace>(), UITrace.IdLayout);
        for (var i = layout.ChildCount - 1; i > 0; i--) SceneObject.DestroyImmediate(layout.GetChild(i));
        _t.World.Frames(2);
        PressTrace();
    }

    // A finger goes down on the hub's trace button in a frame of its own; the opening is its lift.
    private void PressTrace()
    {
        _ui.Down(_road!.Hub.View!.GetElementById(UIMain.IdTrace)!.Owner);
        _t.World.Frame();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        if (_road == null)
        {
            _t.Dispose();
            return;
        }
        _shown?.CloseWindow();
        _t.World.Frames(2);
    }

    [GlobalCleanup]
    public void Finish() => _road?.Dispose();

    [Benchmark(Baseline = true)]
    public int Empty() => Open();

    [Benchmark]
    public int AtLimit() => Open();

    /// <summary>The opening and its own frame: a long list shows its first rows.</summary>
    [Benchmark]
    public int FirstFrame() => Open(1);

    /// <summary>The frame after the opening's, a long list building on.</summary>
    [Benchmark]
    public int NextFrame()
    {
        _t.World.Frame();
        return _layout.ChildCount;
    }

    /// <summary>The same list opened again with the same data: its rows are there.</summary>
    [Benchmark]
    public int Reopen() => Open();

    private int Open(int frames = int.MaxValue)
    {
        var (screen, id) = Screen switch
        {
            "mail" => ((UIBase)_ui.Open<UIEmail>(), UIEmail.IdRows),
            "warehouse" => (_ui.Open<UIWareHouse>(), UIWareHouse.IdGrid),
            "bag" => (_ui.Open<UIBag>(), UIBag.IdGrid),
            "skills" => (SkillTab(), UISkillPanel.IdMartialGrid),
            "trace" => (Trace(), UITrace.IdLayout),
            _ => (_ui.Open<UIRank>(_board), UIRank.IdRoot1),
        };
        _shown = screen;
        _layout = _ui.Find(screen, id);
        do _t.World.Frame(); while (--frames > 0 && UIList.Building(_layout));
        return _layout.ChildCount;
    }

    private UITrace Trace()
    {
        _ui.Up();
        return _ui.Screen<UITrace>();
    }

    // The character screen on its skill tab, which shows the martial list, as a player's tap on the tab does.
    private UICharacter SkillTab()
    {
        var character = _ui.Open<UICharacter>();
        _ui.Click(character._toggles[1].Owner);
        return character;
    }
}
