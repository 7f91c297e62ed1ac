using static HandlerSteps;

/// <summary>1501: a task accepted; open screens hear it, then the whole bus (so they hear it twice).</summary>
public sealed class Act_TaskAccept : INetAction
{
    public const string Text = "领取任务<color=#00ff00>{0}</color>";

    public int MsgId => S2c_MapAcceptTask.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapAcceptTask();
        r.Unpack(msg);
        Role.ChangeEnergy(r.currEnergy, -r.consumeEnergy, r.calEnergyTime);
        Model<TaskModel>().AceeptTask(r.task, r.lastAcceptTime);
        ToastRow<TaskTemplate>(r.task.id, row => Format(Text, row.Name));
        ToUi(r);
        ToBus(r);
        return true;
    }
}

/// <summary>1502: progress of held tasks, to the map only; the screens show it at their next redraw.</summary>
public sealed class Act_TaskChangePro : INetAction
{
    public int MsgId => S2c_MapUpdateTaskPro.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapUpdateTaskPro();
        r.Unpack(msg);
        Model<TaskModel>().ChangeTasksPro(r.tasks);
        ToMap(r);
        return true;
    }
}

/// <summary>1503: a task handed in: the completion toast, the gains, the bag, then one toast per award item of the row.</summary>
public sealed class Act_TaskFinish : INetAction
{
    public const string Text = "任务<color=#00ff00>{0}</color>已经完成";

    public int MsgId => S2c_MapFinishTask.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapFinishTask();
        r.Unpack(msg);
        var row = SafeLookup.Row<TaskTemplate>(r.taskid);
        if (row != null) UIToast.CreateHUD(Format(Text, row.Name));
        var role = Role;
        role.AddRepair(r.currRepair, r.awardRepair, r.lv, r.exp);
        role.ChangeGold(r.currGold, r.awardGold);
        role.ChangeSchoolCredit(r.currSchoolCried, r.awardSchoolCried);
        role.ChangeJustice(r.currJustice);
        Model<TaskModel>().FinishTask(r.taskid);
        BagTriple(r.addItems, r.addEquips, r.updateItems);
        if (row != null) GameGlobal.ToastItems(row.AwardItems);
        ToBus(r);
        return true;
    }
}

/// <summary>1504: a task given up at its character, whose friendship the server sets anew.</summary>
public sealed class Act_TaskGiveUp : INetAction
{
    public const string Text = "放弃任务<color=#00ff00>{0}</color>";

    public int MsgId => S2c_MapGiveUpTask.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_MapGiveUpTask();
        r.Unpack(msg);
        GiveUp(r.taskid);
        Model<NpcModel>().SetNpcFriend(r.npcid, r.friend);
        ToMap(r);
        ToUi(r);
        return true;
    }

    /// <summary>Forgets the task and toasts its name; without a row only the id leaves the held maps.</summary>
    internal static void GiveUp(int taskId)
    {
        var row = SafeLookup.Row<TaskTemplate>(taskId);
        var tasks = Model<TaskModel>();
        tasks.GiveupTask(taskId);
        if (row != null) UIToast.CreateHUD(Format(Text, row.Name));
    }
}

/// <summary>1505: a day task given up from the task screen.</summary>
public sealed class Act_TaskDayGiveUp : INetAction
{
    public int MsgId => S2c_GiveUpDayTask.Id;

    public bool TakeAction(MsgPacket msg)
    {
        var r = new S2c_GiveUpDayTask();
        r.Unpack(msg);
        Act_TaskGiveUp.GiveUp(r.taskid);
        ToUi(r);
        return true;
    }
}
