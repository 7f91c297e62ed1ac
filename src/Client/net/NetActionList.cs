namespace KelFramework;

/// <summary>
/// The reply and push handlers of the game, one factory per handler class, grouped by domain. Every dispatch makes
/// one instance of each when it is created; the first handler of an id wins.
/// </summary>
public static class NetActionList
{
    public static readonly Func<INetAction>[] Factories =
    {
        // sign-in and role entry
        () => new Act_EnterGame(),
        () => new Act_Nosession(),
        () => new Act_Relogin(),
        () => new Act_CreateRole(),
        () => new Act_EnterMainScene(),
        () => new Act_Lamp(),
        () => new Act_DayChange(),

        // tasks
        () => new Act_TaskAccept(),
        () => new Act_TaskChangePro(),
        () => new Act_TaskFinish(),
        () => new Act_TaskGiveUp(),
        () => new Act_TaskDayGiveUp(),

        // map actions (2506 and 2515 have no handler)
        () => new Act_MapOpnBox(),
        () => new Act_MapExplore(),
        () => new Act_MapCollection(),
        () => new Act_MapTranslate(),
        () => new Act_MapGifts(),
        () => new Act_MapRelifeNpc(),
        () => new Act_MapBaishi(),
        () => new Act_MapChushi(),
        () => new Act_MapLiangong(),
        () => new Act_MapDashui(),
        () => new Act_MapGiveGold(),
        () => new Act_MapTrade(),
        () => new Act_MapChangeMap(),
        () => new Act_MapOutSchool(),
        () => new Act_MapBossDie(),
        () => new Act_MapInitBoss(),
        () => new Act_MapRandomItems(),
        () => new Act_MapRestHp(),

        // raids
        () => new Act_EnterRaid(),
        () => new Act_RaidFinish(),
        () => new Act_RaidInitMonster(),
        () => new Act_RaidUpdateMonster(),
        () => new Act_SweepRaid(),
        () => new Act_GetFirstStudent(),
    };
}
