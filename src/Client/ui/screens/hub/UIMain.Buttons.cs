/// <summary>The hub's buttons, the sliding attribute panel and the tutorial registration.</summary>
public sealed partial class UIMain
{
    private void BindButtons()
    {
        OnClick(IdMap, () => HideAndOpen<UIMap>());
        OnClick(IdTour, BtnTourClick);
        OnClick(IdRanking, () => GameGlobal.GameNet.GetRank(0, 100));
        OnClick(IdPay, () => HideAndOpen<UIPay>());
        OnClick(IdShop, () => HideAndOpen<UIShop>(12));
        OnClick(IdCharacter, () => HideAndOpen<UICharacter>(6));
        OnClick(IdBag, () => HideAndOpen<UIBag>(22));
        OnClick(IdQuest, () => HideAndOpen<UIQuest>());
        OnClick(IdWorkshop, () => HideAndOpen<UIWorkshop>(15));
        OnClick(IdMail, () => HideAndOpen<UIEmail>());
        OnClick(IdSetting, () => HideAndOpen<UISetting>());
        OnClick(IdExplore, Hero.Explore);
        OnClick(IdSit, BtnSitClick);
        OnClick(IdTrace, () =>
        {
            UIMask.RemoveGuide(1, 0);
            OpenOver<UITrace>();
        });
        OnClick(IdMapTrigger, BtnNPCClick);
        OnClick(IdLatern, BtnLaternClick);
        OnClick(IdChat, () =>
        {
            OpenOver<UIChat>();
            RefreshRedPoint(4);
        });
        OnClick(IdHelp, () => OpenOver<UIHelp>());
        OnClick(IdHate, () => GameGlobal.GameNet.GetHateList());
        OnClick(IdBattle, () => GameGlobal.GameNet.GetBattlesList());
        OnClick(IdCreate, () => OpenOver<UISkillStudy>());
    }

    private void HideHub()
    {
        PreHideWindow();
        HideWindow();
    }

    private void HideAndOpen<T>(int guide = 0) where T : UIBase
    {
        HideHub();
        if (guide != 0) UIMask.RemoveGuide(guide, 0);
        OpenOver<T>();
    }

    private static void OpenOver<T>(object? model = null) where T : UIBase
    {
        var s = Mgrs.UiMgr.GetUI<T>();
        if (s == null) Log.Warn("hub: no screen " + typeof(T).Name);
        else s.OpenWindow(model);
    }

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

    private void BtnNPCClick()
    {
        var item = TriggerItem;
        if (item == null) return;
        if (item is MapItemNpc { Ntemplate: { } npc }) UIMask.RemoveGuide(3, npc.ID);
        OpenOver<UITalk>(item);
    }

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
        attrState = !attrState;
    }

    private void SetPanelY(float y)
    {
        if (attrPanel != null) attrPanel.AnchoredPosition = new System.Numerics.Vector2(attrPanel.AnchoredPosition.X, y);
    }

    public override void GuideTrigger()
    {
        UIMask.GuideStart();
        UIMask.AddGuide(trace, 1, 0, false);
        UIMask.AddGuide(roleBtn, 6, 0, false);
        UIMask.AddGuide(shopBtn, 12, 0, false);
        UIMask.AddGuide(gongfangBtn, 15, 0, false);
        UIMask.AddGuide(bagBtn, 22, 0, false);
        UIMask.AddGuide(btnLatern, 35, 0, false);
        if (TriggerButton is { ActiveSelf: true } && TriggerItem is MapItemNpc { Ntemplate: { } npc }) RegisterNpcGuide(npc.ID);
        UIMask.ShowGuide();
    }

    private void RegisterNpcGuide(int npcId)
    {
        UIMask.ShowTracing(false, npcId);
        UIMask.AddGuide(TriggerButton?.GetComponent<UiRect>(), 3, npcId, true);
    }
}
