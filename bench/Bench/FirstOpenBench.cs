using BenchmarkDotNet.Attributes;
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Bench;

/// <summary>
/// A screen's first opening on a fresh UI root with the sample tables, its list at the game's own limit (the
/// mailbox's 100 mails, 60 warehouse places, a board of 100 ranks), through the frames its rows take to build;
/// beside the same opening with an empty list. Every row past the template is cloned in the opening. And the same
/// screen opened again after closing, its rows kept.
/// </summary>
[MemoryDiagnoser]
public class FirstOpenBench
{
    private TestWorld _t = null!;
    private UiDriver _ui = null!;

    [Params("mail", "warehouse", "rank")]
    public string Screen { get; set; } = "";

    [IterationSetup(Target = nameof(Empty))]
    public void SetupEmpty() => Build(0);

    [IterationSetup(Target = nameof(AtLimit))]
    public void SetupFull() => Build(Screen switch { "mail" => EmailModel.MaxMails, "warehouse" => 60, _ => 100 });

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
        }
    }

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
            _ => (_ui.Open<UIRank>(_board), UIRank.IdRoot1),
        };
        _shown = screen;
        var layout = _ui.Find(screen, id);
        do _t.World.Frame(); while (UIList.Building(layout));
        return layout.ChildCount;
    }
}
