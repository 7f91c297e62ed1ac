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

        // gains, renaming, hero skills and equipment (1408 has no handler)
        () => new Act_AddGold(),
        () => new Act_AddStone(),
        () => new Act_AddRepair(),
        () => new Act_AddGift(),
        () => new Act_AddHp(),
        () => new Act_AddAttr(),
        () => new Act_AddSkill(),
        () => new Act_AddInSkill(),
        () => new Act_AddLightSkill(),
        () => new Act_AddEnergy(),
        () => new Act_AddTitle(),
        () => new Act_AddSchoolContribution(),
        () => new Act_AddLjPoint(),
        () => new Act_ChangeName(),
        () => new Act_AddStudyPoint(),
        () => new Act_ResetKill(),
        () => new Act_SkillLvup(),
        () => new Act_InSkillLvup(),
        () => new Act_LoadSkill(),
        () => new Act_FogetSkill(),
        () => new Act_KnowlegeLvup(),
        () => new Act_ChangeTitle(),
        () => new Act_LoadEquip(),
        () => new Act_UnLoadEquip(),
        () => new Act_HeroHeal(),
        () => new Act_FogetInSkill(),
        () => new Act_StudyPoint(),
        () => new Act_MakeSkill(),

        // rankings and duels
        () => new Act_Rank(),
        () => new Act_LjBuyCount(),
        () => new Act_LjExchange(),
        () => new Act_LjAward(),
        () => new Act_LjRefreshDiaoXiang(),

        // other players on synchronised maps (2701 has no handler)
        () => new Act_LeaveMap(),
        () => new Act_StartMove(),
        () => new Act_StopMove(),
        () => new Act_TranslatePos(),
        () => new Act_EnterBattle(),
        () => new Act_LeaveBattle(),
        () => new Act_AddPlayers(),
        () => new Act_RemovePlayers(),

        // vendettas
        () => new Act_HateLose(),
        () => new Act_GetHateList(),

        // schools
        () => new Act_GetFirstStudent(),
        () => new Act_GetTiGuanList(),
        () => new Act_GetWarSchoolList(),
        () => new Act_SchoolUpdateEnemySchoolId(),
        () => new Act_GetWarsList(),

        // bag and warehouse
        () => new Act_BagExtend(),
        () => new Act_BagClear(),
        () => new Act_BagSell(),
        () => new Act_BagUse(),
        () => new Act_StoreExtend(),
        () => new Act_StoreClear(),
        () => new Act_StoreIn(),
        () => new Act_StoreOut(),

        // shop, pay and sign-in
        () => new Act_ShopBuy(),
        () => new Act_ShopPay(),
        () => new Act_ShopPayResult(),
        () => new Act_ShopQuickBuy(),
        () => new Act_ShopGeRechargeAward(),
        () => new Act_ShopGetVipAward(),
        () => new Act_ShopSign(),

        // crafting
        () => new Act_EquipMake(),
        () => new Act_EquipLevelUp(),
        () => new Act_EquipInherit(),

        // mail
        () => new Act_MailAdd(),
        () => new Act_MailDelete(),
        () => new Act_MailOneDelete(),
        () => new Act_MailRead(),
        () => new Act_MailGet(),
        () => new Act_MailOneGet(),

        // travel
        () => new Act_TravelStart(),
        () => new Act_TravelQuick(),
        () => new Act_TravelAward(),

        // chat
        () => new Act_ChatSend(),
        () => new Act_ChatPlayVoice(),
        () => new Act_Chat(),

        // battle start and end
        () => new Act_BattleLevelStart(),
        () => new Act_BattlePvpStart(),
        () => new Act_BattleMonsterStart(),
        () => new Act_BattleNpcStart(),
        () => new Act_BattleKillNpcStart(),
        () => new Act_BattleTaskStart(),
        () => new Act_BattleRaidMonsterStart(),
        () => new Act_BattleHateStart(),
        () => new Act_BattleTiGuanStart(),
        () => new Act_BattleBossStart(),
        () => new Act_BattleMulRaidMonsterStart(),
        () => new Act_BattleSchoolWarStart(),
        () => new Act_BattlePartyStart(),
        () => new Act_BattleLevelEnd(),
        () => new Act_BattlePvplEnd(),
        () => new Act_BattleMonsterEnd(),
        () => new Act_BattleNpcEnd(),
        () => new Act_BattleKillNpcEnd(),
        () => new Act_BattleTaskEnd(),
        () => new Act_BattleRaidMonsterEnd(),
        () => new Act_BattleHateEnd(),
        () => new Act_BattleTiGuanEnd(),
        () => new Act_BattleBossEnd(),
        () => new Act_BattleMulRaidMonsterEnd(),
        () => new Act_BattleSchoolWarEnd(),
    };
}
