/// <summary>The hub's buttons, the sliding attribute panel and the tutorial registration.</summary>
public sealed partial class UIMain
{
    /// <summary>
    /// InitElements calls this last, after the widget fields are filled. Handlers read their models
    /// and TriggerItem when clicked, so binding before the first show is fine.
    /// </summary>
    private void BindButtons()
    {
        OnClick(IdMap, BtnMapClick);
        OnClick(IdTour, BtnTourClick);
        OnClick(IdRanking, BtnRankingClick);
        OnClick(IdPay, BtnPayClick);
        OnClick(IdShop, BtnCoceralClick);
        OnClick(IdCharacter, BtnCharacterClick);
        OnClick(IdBag, BtnPackClick);
        OnClick(IdQuest, BtnQuestClick);
        OnClick(IdWorkshop, BtnWorkshopClick);
        OnClick(IdMail, BtnMailClick);
        OnClick(IdSetting, BtnSettingClick);
        OnClick(IdExplore, BtnExploreClick);
        OnClick(IdSit, BtnSitClick);
        OnClick(IdTrace, BtnTraceClick);
        OnClick(IdMapTrigger, BtnNPCClick);
        OnClick(IdLatern, BtnLaternClick);
        OnClick(IdChat, BtnChatClick);
        OnClick(IdHelp, BtnHelpClick);
        OnClick(IdHate, BtnHateClick);
        OnClick(IdBattle, BtnBattleClick);
        OnClick(IdCreate, BtnCreateClick);
    }

    private void BtnMapClick() => HideAndOpen<UIMap>();

    /// <summary>
    /// Only sends the request. The screen opens when the S2c_Rank reply reaches Receive, which then
    /// hides the hub as well.
    /// </summary>
    private static void BtnRankingClick() => GameGlobal.GameNet.GetRank(0, 100);

    private void BtnPayClick() => HideAndOpen<UIPay>();

    private void BtnCoceralClick() => HideAndOpen<UIShop>(12);

    private void BtnCharacterClick() => HideAndOpen<UICharacter>(6);

    private void BtnPackClick() => HideAndOpen<UIBag>(22);

    private void BtnQuestClick() => HideAndOpen<UIQuest>();

    private void BtnWorkshopClick() => HideAndOpen<UIWorkshop>(15);

    private void BtnMailClick() => HideAndOpen<UIEmail>();

    private void BtnSettingClick() => HideAndOpen<UISetting>();

    private static void BtnExploreClick() => Hero.Explore();

    /// <summary>
    /// Removes guide 1, which GuideTrigger put on the trace button, and leaves the hub shown under
    /// the new screen.
    /// </summary>
    private static void BtnTraceClick()
    {
        UIMask.RemoveGuide(1, 0);
        OpenOver<UITrace>();
    }

    private void BtnChatClick()
    {
        OpenOver<UIChat>();
        // Point 4 is lit from chatModel.isRead, so it is redrawn after the open and shows the flag
        // as it stands then.
        RefreshRedPoint(4);
    }

    private static void BtnHelpClick() => OpenOver<UIHelp>();

    private static void BtnHateClick() => GameGlobal.GameNet.GetHateList();

    private static void BtnBattleClick() => GameGlobal.GameNet.GetBattlesList();

    private static void BtnCreateClick() => OpenOver<UISkillStudy>();

    /// <summary>
    /// PreHideWindow must run too: it hides the world map and the quick-quest drawer, which would
    /// otherwise stay behind the next screen.
    /// </summary>
    private void HideHub()
    {
        PreHideWindow();
        HideWindow();
    }

    /// <summary>
    /// A guide of 0 means the button has none. The other numbers must equal those GuideTrigger
    /// registers: the character button passes 6, the id added there for roleBtn.
    /// </summary>
    private void HideAndOpen<T>(int guide = 0) where T : UIBase
    {
        HideHub();
        if (guide != 0) UIMask.RemoveGuide(guide, 0);
        OpenOver<T>();
    }

    /// <summary>
    /// The model goes to OpenWindow as it is, so a reply or a map item can be handed to its screen.
    /// A missing screen only logs a warning.
    /// </summary>
    private static void OpenOver<T>(object? model = null) where T : UIBase
    {
        var s = Mgrs.UiMgr.GetUI<T>();
        if (s == null) Log.Warn("hub: no screen " + typeof(T).Name);
        else s.OpenWindow(model);
    }

    /// <summary>
    /// A travel under way (TravelId not 0) opens its box over the hub. With no travel, or before
    /// the first show has set trModel, the tour screen replaces the hub.
    /// </summary>
    private void BtnTourClick()
    {
        if (trModel != null && trModel.TravelId != 0) OpenOver<UITourBox>();
        else HideAndOpen<UITour>();
    }

    private static void BtnSitClick()
    {
        if (HeroModel.MainHero is { } hero && hero.IsMaxHp()) UIToast.CreateHUD(HpFullText, Color.red);
        else Hero.Seat();
    }

    /// <summary>
    /// An NPC's guide is removed under the pair RegisterNpcGuide added it with, 3 and the NPC's id.
    /// Items of other kinds skip that step and still open the talk screen.
    /// </summary>
    private void BtnNPCClick()
    {
        var item = TriggerItem;
        if (item == null) return;
        if (item is MapItemNpc { Ntemplate: { } npc }) UIMask.RemoveGuide(3, npc.ID);
        OpenOver<UITalk>(item);
    }

    /// <summary>
    /// Energy is redrawn before the panel slides in, so it appears with current numbers. The
    /// opening slide alone touches the guides: on completion, 35 on this button gives way to 36 on
    /// the sit button.
    /// </summary>
    private void BtnLaternClick()
    {
        if (attrPanel == null) return;
        if (!attrState)
        {
            RefreshEnergy();
            dropPs?.Play();
            Tweens.To(() => attrPanel.AnchoredPosition.Y, SetPanelY, attrTruePosY, 0.5f, Ease.OutBack, owner: Owner)
                .OnComplete(() =>
                {
                    UIMask.RemoveGuide(35, 0);
                    UIMask.AddGuide(btnSit, 36, 0, true);
                });
        }
        else Tweens.To(() => attrPanel.AnchoredPosition.Y, SetPanelY, attrFalsePosY, 0.5f, Ease.OutBack, owner: Owner);
        // Flips as the slide starts, not when it ends, so a second click within the half second
        // already asks for the opposite direction.
        attrState = !attrState;
    }

    /// <summary>
    /// Changes Y only and keeps the panel's X. The slides call it as they run, and PreShowWindow
    /// calls it to place the panel at once.
    /// </summary>
    private void SetPanelY(float y)
    {
        if (attrPanel != null) attrPanel.AnchoredPosition = new System.Numerics.Vector2(attrPanel.AnchoredPosition.X, y);
    }

    /// <summary>
    /// Runs at each show and after a heal. The fixed ids are the ones the click handlers remove, so
    /// a new guide needs both ends. Registration has to sit between GuideStart and ShowGuide.
    /// </summary>
    public override void GuideTrigger()
    {
        UIMask.GuideStart();
        UIMask.AddGuide(trace, 1, 0, false);
        UIMask.AddGuide(roleBtn, 6, 0, false);
        UIMask.AddGuide(shopBtn, 12, 0, false);
        UIMask.AddGuide(gongfangBtn, 15, 0, false);
        UIMask.AddGuide(bagBtn, 22, 0, false);
        UIMask.AddGuide(btnLatern, 35, 0, false);
        // The item button may already hold an NPC from before this call, so its guide is
        // registered again along with the fixed ones.
        if (TriggerButton is { ActiveSelf: true } && TriggerItem is MapItemNpc { Ntemplate: { } npc }) RegisterNpcGuide(npc.ID);
        UIMask.ShowGuide();
    }

    /// <summary>
    /// MapTrigger calls this once the button is active, and GuideTrigger when it finds it so. The
    /// NPC's id is part of the key, which keeps the guides of different NPCs apart.
    /// </summary>
    private void RegisterNpcGuide(int npcId)
    {
        UIMask.ShowTracing(false, npcId);
        UIMask.AddGuide(TriggerButton?.GetComponent<UiRect>(), 3, npcId, true);
    }
}
