/*
 * Covers the model registry behind Mgrs.ModelMgr: Init fills it from a fixed type list, AddModel
 * and RemoveModel change it, and GetModel only looks up. Messages reach models either through the
 * manager's own PostMsg or through the MsgCenter broadcast. Each test runs in a fresh TestWorld,
 * so registrations do not carry over.
 */
using Engine;
using KelFramework;
using TestKit;

namespace Tests.Core;

[Collection(Collections.World)]
public class ModelRegistryTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Init_makes_one_instance_of_each_model_in_alphabetical_order_and_a_second_Init_adds_nothing()
    {
        var mgr = Mgrs.ModelMgr;
        mgr.Init();
        var names = mgr.Models.Select(m => m.GetType().Name).ToList();
        Assert.Equal(18, names.Count);
        // Ordinal order keeps the sequence independent of the machine's culture.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
        var role = mgr.GetModel<RoleModel>();
        Assert.NotNull(role);
        mgr.Init();
        Assert.Equal(18, mgr.Models.Count);
        Assert.Same(role, mgr.GetModel<RoleModel>());
    }

    [Fact]
    public void The_list_is_every_direct_subclass_of_ModelBase()
    {
        // Reflection finds the expected types, so a new direct subclass of ModelBase must also
        // enter ModelTypes, in ordinal order, and the count of 18 above must follow. Comparing
        // BaseType leaves out deeper descendants, and the test's own models live in another
        // assembly.
        var direct = typeof(ModelBase).Assembly.GetTypes().Where(t => t.BaseType == typeof(ModelBase)).Select(t => t.Name).Order(StringComparer.Ordinal);
        Assert.Equal(direct, ModelManager.ModelTypes.Select(t => t.Name));
    }

    private sealed class NotListed : ModelBase
    {
        public readonly List<int> Got = new();
        public override void Recevie(IMsg msg) => Got.Add(msg.MsgId);
    }

    [Fact]
    public void GetModel_creates_nothing_AddModel_registers_and_RemoveModel_forgets()
    {
        var mgr = Mgrs.ModelMgr;
        mgr.Init();
        Assert.Null(mgr.GetModel<NotListed>());
        Assert.Equal(18, mgr.Models.Count);
        var added = mgr.AddModel<NotListed>();
        Assert.Same(added, mgr.AddModel<NotListed>());
        mgr.PostMsg(new SimpleMsg(7));
        Assert.Equal(new[] { 7 }, added.Got);
        mgr.RemoveModel<NotListed>();
        // The second removal finds nothing and must pass quietly.
        mgr.RemoveModel<NotListed>();
        Assert.Null(mgr.GetModel<NotListed>());
    }

    private sealed class OtherManager : ManagerBase
    {
        public int Got;
        public override void ReceiveMsg(IMsg msg) => Got++;
    }

    private sealed class Probe : ModelBase
    {
        /// <summary>
        /// Static, so it outlives a world; the test clears it before posting.
        /// </summary>
        public static readonly List<string> Order = new();
        public override void Recevie(IMsg msg) => Order.Add(nameof(Probe));
    }

    [Fact]
    public void ModelMgr_PostMsg_reaches_the_models_only_and_the_bus_reaches_them_too()
    {
        var models = Mgrs.ModelMgr;
        models.Init();
        var probe = models.AddModel<Probe>();
        // Asking for the manager creates and registers it, which makes it a receiver for the
        // broadcast below.
        var other = MsgCenter.Instance.GetManager<OtherManager>()!;
        Probe.Order.Clear();

        models.PostMsg(new SimpleMsg(1));
        Assert.Equal(new[] { "Probe" }, Probe.Order);
        Assert.Equal(0, other.Got);

        // The broadcast reaches the model through its manager, giving Probe its second entry and
        // OtherManager its first.
        MsgCenter.Instance.PostMsg(new SimpleMsg(2));
        Assert.Equal(2, Probe.Order.Count);
        Assert.Equal(1, other.Got);
        Assert.Same(probe, models.GetModel<Probe>());
    }
}
