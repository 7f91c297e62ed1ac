using System.Text;
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Game;

/// <summary>A world with a few tables of the test's own and the model registry, on a set local time and server day.</summary>
internal sealed class ModelWorld : IDisposable
{
    public static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0); // a Saturday

    public TestWorld T { get; }

    public ModelWorld(DateTime? serverNow = null, params (string Table, string Rows)[] tables)
    {
        T = new TestWorld(wallStart: new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        if (tables.Length > 0)
        {
            var bundle = new AssetBundle("datas/datas", tables.Select(t =>
                new KeyValuePair<string, object>(t.Table, new TextAsset(t.Table, Encoding.UTF8.GetBytes("{\"data\":[" + t.Rows + "]}")))));
            var wait = Mgrs.TableMgr.LoadFromBundle(bundle);
            T.StepUntil(() => wait.IsDone, 100, "the tables");
            Assert.Null(wait.Error);
        }
        Mgrs.ModelMgr.Init();
        DayWatcher.SetStarTime(serverNow ?? Noon);
    }

    public T1 Model<T1>() where T1 : ModelBase => Mgrs.ModelMgr.GetModel<T1>()!;

    /// <summary>Moves the server's clock, keeping the offset from the local clock.</summary>
    public void SetServerNow(DateTime now) => DayWatcher.SetStarTime(now);

    /// <summary>Delivers a login data; one without a server time keeps the server's clock where it is.</summary>
    public void Login(S2c_GameData data)
    {
        if (data.ServerTime == default) data.ServerTime = DayWatcher.Now;
        Mgrs.ModelMgr.PostMsg(data);
    }

    public void Dispose() => T.Dispose();
}
