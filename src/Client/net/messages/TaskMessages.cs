/*
 * Defines the quest messages that pass between client and server: accepting, progress, finishing
 * and giving up, with a separate pair for day tasks. WriteMsgId stamps the class's Id, Sn writes
 * the fields, and Usn on the other end reads them in the same order, so the two chains of a class
 * must be changed together. Request and reply share an id in the accept, finish and give-up pairs,
 * so the direction of travel selects the class to decode. The progress message goes one way, as an
 * S2c class with a list of tasks.
 */
namespace MsgDefine;

/// <summary>
/// Both ends must agree on these values, since they become _msgId. The shop ids begin at 1800, so
/// new task ids have to stay below that.
/// </summary>
public enum e_task_id
{
    start = 1500,
    acceptTask = 1501,
    changeTaskPro = 1502,
    finishTask = 1503,
    giveupTask = 1504,
    giveupDayTask = 1505,
}

public sealed class C2s_MapAcceptTask : StreamMsg
{
    public const int Id = (int)e_task_id.acceptTask;

    public int taskid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(taskid);

    public override void Usn(MsgUsn usn) => usn.Read(ref taskid);
}

public sealed class S2c_MapAcceptTask : StreamMsg
{
    public const int Id = (int)e_task_id.acceptTask;

    /// <summary>
    /// Read by ref, unlike the list fields, so Read is able to put another S_Task into the field.
    /// Do not keep a reference to the initial object across Usn.
    /// </summary>
    public S_Task task = new();
    public DateTime lastAcceptTime;
    public int consumeEnergy;
    public int currEnergy;
    public DateTime calEnergyTime;

    public override void WriteMsgId() => _msgId = Id;

    /// <summary>
    /// The task comes first, then the accept time and the energy figures. consumeEnergy and
    /// currEnergy are both ints, so only their order tells the amount spent from the amount left.
    /// </summary>
    public override void Sn(MsgSn sn) => sn
        .Write(task)
        .Write(lastAcceptTime)
        .Write(consumeEnergy)
        .Write(currEnergy)
        .Write(calEnergyTime);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref task)
        .Read(ref lastAcceptTime)
        .Read(ref consumeEnergy)
        .Read(ref currEnergy)
        .Read(ref calEnergyTime);
}

public sealed class S2c_MapUpdateTaskPro : StreamMsg
{
    public const int Id = (int)e_task_id.changeTaskPro;

    /// <summary>
    /// A list, so one message can carry changes to several tasks. Usn fills this instance in place,
    /// which is why it is created here.
    /// </summary>
    public List<S_Task> tasks = new();

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(tasks);

    public override void Usn(MsgUsn usn) => usn.Read(tasks);
}

public sealed class C2s_MapFinishTask : StreamMsg
{
    public const int Id = (int)e_task_id.finishTask;

    /// <summary>
    /// The finish request names the task and a choice; the reply under the same id, 1503, starts
    /// with taskid too but continues with the rewards.
    /// </summary>
    public int taskid;
    public int chocieId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(taskid).Write(chocieId);

    public override void Usn(MsgUsn usn) => usn.Read(ref taskid).Read(ref chocieId);
}

public sealed class S2c_MapFinishTask : StreamMsg
{
    public const int Id = (int)e_task_id.finishTask;

    public int taskid;
    /// <summary>
    /// Four award amounts are followed by four current totals in the same sequence: gold, repair,
    /// school, justice. Together with taskid, lv and exp they make eleven ints in a row, so a swap
    /// in only one chain compiles and silently fills the wrong fields.
    /// </summary>
    public int awardGold;
    public int awardRepair;
    public int awardSchoolCried;
    public int awardJustice;
    public int currGold;
    public int currRepair;
    public int currSchoolCried;
    public int currJustice;
    public int lv;
    public int exp;
    /// <summary>
    /// Passed to Read without ref, like the lists below it, so the entries go into this instance
    /// and it has to exist beforehand.
    /// </summary>
    public OrderedDictionary<int, int> awardItems = new();
    public List<S_BagItem> updateItems = new();
    public List<S_BagItem> addItems = new();
    public List<S_Equip> addEquips = new();
    /// <summary>
    /// Comes after the collections on the wire, whereas S2c_ShopBuy has further fields behind its
    /// isEmail. Copying one chain to the other would break the order.
    /// </summary>
    public bool isEmail;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn
        .Write(taskid)
        .Write(awardGold)
        .Write(awardRepair)
        .Write(awardSchoolCried)
        .Write(awardJustice)
        .Write(currGold)
        .Write(currRepair)
        .Write(currSchoolCried)
        .Write(currJustice)
        .Write(lv)
        .Write(exp)
        .Write(awardItems)
        .Write(updateItems)
        .Write(addItems)
        .Write(addEquips)
        .Write(isEmail);

    public override void Usn(MsgUsn usn) => usn
        .Read(ref taskid)
        .Read(ref awardGold)
        .Read(ref awardRepair)
        .Read(ref awardSchoolCried)
        .Read(ref awardJustice)
        .Read(ref currGold)
        .Read(ref currRepair)
        .Read(ref currSchoolCried)
        .Read(ref currJustice)
        .Read(ref lv)
        .Read(ref exp)
        .Read(awardItems)
        .Read(updateItems)
        .Read(addItems)
        .Read(addEquips)
        .Read(ref isEmail);
}

public sealed class C2s_MapGiveUpTask : StreamMsg
{
    /// <summary>
    /// 1504, shared with S2c_MapGiveUpTask. Both classes hold three ints, so decoding one as the
    /// other would fit and merely put choiceId into friend or the reverse.
    /// </summary>
    public const int Id = (int)e_task_id.giveupTask;

    public int taskid;
    public int npcid;
    public int choiceId;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(taskid).Write(npcid).Write(choiceId);

    public override void Usn(MsgUsn usn) => usn.Read(ref taskid).Read(ref npcid).Read(ref choiceId);
}

public sealed class S2c_MapGiveUpTask : StreamMsg
{
    public const int Id = (int)e_task_id.giveupTask;

    public int taskid;
    public int npcid;
    public int friend;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(taskid).Write(npcid).Write(friend);

    public override void Usn(MsgUsn usn) => usn.Read(ref taskid).Read(ref npcid).Read(ref friend);
}

public sealed class C2s_GiveUpDayTask : StreamMsg
{
    /// <summary>
    /// Day tasks have their own id, 1505, separate from the 1504 of ordinary tasks, and their
    /// request needs no npc or choice.
    /// </summary>
    public const int Id = (int)e_task_id.giveupDayTask;

    public int taskid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(taskid);

    public override void Usn(MsgUsn usn) => usn.Read(ref taskid);
}

public sealed class S2c_GiveUpDayTask : StreamMsg
{
    public const int Id = (int)e_task_id.giveupDayTask;

    /// <summary>
    /// The reply has the same one-int layout as the request and names the task that was given up.
    /// </summary>
    public int taskid;

    public override void WriteMsgId() => _msgId = Id;

    public override void Sn(MsgSn sn) => sn.Write(taskid);

    public override void Usn(MsgUsn usn) => usn.Read(ref taskid);
}
