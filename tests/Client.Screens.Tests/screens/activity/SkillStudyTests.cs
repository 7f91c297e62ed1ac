/*
 * Plays the skill study window through its three uses: creating a skill from two books and a name,
 * studying items for points, and previewing a model book's moves. `Open` enters the role and
 * presses the hub's button; `ChooseBooks` then fills the two slots through the item chooser and
 * its tip. Creation is checked before a progress bar starts and again when it ends, and only then
 * is the request sent. The expected numbers rest on the role's starting state, 30 study points and
 * 500 cultivation, and on the bag listed at the top of the class. Time moves by `Ui.Step`, so the
 * bar and the preview are tested at chosen moments.
 */
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;
using Tests.Hub;

namespace Tests.Activity;

/// <summary>
/// The skill study window and the study-item chooser, opened from the hub and played against the local game; the
/// books are picked through the item chooser and the tip's choose button.
/// </summary>
[Collection(Collections.World)]
public sealed class SkillStudyTests : IDisposable
{
    // The activity role's bag: martial books 4401 (skill 2), 4402 (skill 120) and 4404 (skill 4400, above the
    // realm), inner books 4403 (quality 1) and 4405 (above the realm), five study notes 4406 worth 3 points each.
    private const long Fist = 4401, Palm = 4402, Inner = 4403, HighBook = 4404, HighInner = 4405, Notes = 4406;

    /// <summary>
    /// xUnit creates the class anew for each test case, so points, books and answers changed by one
    /// case are not carried on in this field.
    /// </summary>
    private readonly ActivityRig _a = new();
    public void Dispose() => _a.Dispose();

    private UiDriver Ui => _a.Ui;
    private UISkillStudy Study => Ui.Screen<UISkillStudy>();
    private UISkillStudyChoose Chooser => Ui.Screen<UISkillStudyChoose>();
    private UIChooseItem ItemChooser => Ui.Screen<UIChooseItem>();

    /// <summary>
    /// Call it once per test, as it also enters the role. To open the window again, a test clicks
    /// the hub's button itself.
    /// </summary>
    private UISkillStudy Open()
    {
        _a.Enter();
        Ui.Click(HubRig.Hub, UIMain.IdCreate);
        Assert.True(Study.Owner.ActiveSelf);
        return Study;
    }

    /// <summary>
    /// Finds the item by its own id, not its template's; `Single` throws if the book has left the
    /// bag.
    /// </summary>
    private static ItemEntity Book(long uid) => ActivityRig.Model<BagModel>().GetItems(i => i.Id == uid).Single();

    /// <summary>The book's cell in the item chooser, then the tip's choose button.</summary>
    private void Pick(long uid)
    {
        // The caller has to click an empty slot first: this does not open the chooser, it only
        // checks that it is open.
        Assert.True(ItemChooser.Owner.ActiveSelf);
        // `Single` fails when the book is not offered or is offered twice, so each pick checks the
        // list as well. Inactive cells are left out.
        var cell = ItemChooser.Cells.Single(c => c.Owner.ActiveSelf && c.ObjectParam is ItemEntity e && e.Id == uid);
        Ui.Click(cell.Owner);
        var tip = Ui.Screen<UIItemTip>();
        Assert.Equal(UIItemTip.EItemTipsType.Select, tip.TipsType);
        Ui.Click(tip, UIItemTip.IdChoose);
        // One press of the choose button must close both the tip and the chooser behind it.
        Assert.False(tip.Owner.ActiveSelf);
        Assert.False(ItemChooser.Owner.ActiveSelf);
    }

    /// <summary>
    /// Reads the chooser's items, not its cells, and keeps their order, so comparisons with it
    /// check the order too.
    /// </summary>
    private List<long> Offered() => ItemChooser.Items.Select(i => i.Id).ToList();

    /// <summary>
    /// Both slots must be empty beforehand. Touching a filled slot empties it and opens no chooser,
    /// so `Pick` would fail at its first assertion.
    /// </summary>
    private void ChooseBooks(long model, long quality)
    {
        _a.Click(Study, UISkillStudy.IdModelBook);
        Pick(model);
        _a.Click(Study, UISkillStudy.IdQualityBook);
        Pick(quality);
    }

    /// <summary>
    /// Returns what the field holds after its filter, which can be shorter than what was typed: "落英
    /// 掌1!" comes back as "落英掌".
    /// </summary>
    private string Typed(string name) => Ui.Type(_a.Element(Study, UISkillStudy.IdName), name);

    /// <summary>
    /// Each row holds a label, a setup and the expected refusal, null for a name that passes. The
    /// setup is either words that spoil one condition each, or "name:" and a name. Rows that spoil
    /// several conditions fix the order: books, study points, skill cap, cultivation, then the
    /// name.
    /// </summary>
    public static TheoryData<string, string, string?> Checks => new()
    {
        { "no books", "nobooks", "放入秘籍不足" },
        { "no books comes first of several", "nobooks short points cap", "放入秘籍不足" },
        { "too few study points", "short points", "所需学点不足" },
        { "the realm's cap before the cultivation", "cap short repair", "武功数量达到当前境界上限" },
        { "too little cultivation", "short repair", "所需修为不足" },
        { "one character", "name:降", "武学名称不符合规格" },
        { "nine characters", "name:降龙十八掌掌掌掌掌", "武学名称不符合规格" },
        { "a space", "name:降 龙", "武学名称不符合规格" },
        { "an ideographic space", "name:降\u3000龙", "武学名称不符合规格" },
        { "a filtered word", "name:混蛋掌法", "武学名称包含屏蔽词汇" },
        { "an ideograph past U+9FA5", "name:降\u9FA6", "武学名称包含非法字符" },
        { "the name of a custom skill held", "name:逍遥掌", "已经存在该名字的自创武学" },
        { "the cultivation before the name", "name:逍遥掌 short repair", "所需修为不足" },
        { "two characters", "name:降龙", null },
        { "eight characters", "name:降龙十八掌掌掌掌", null },
        { "letters", "name:Dragon", null },
    };

    /// <summary>
    /// Calls `MakeRefusal` directly, without the make button or the bar. Each spoiled value is set
    /// just past its limit, so a check that is off by one would show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Checks))]
    public void The_creation_checks_run_in_their_order_and_the_first_that_fails_names_itself(string what, string setup, string? refusal)
    {
        var study = Open();
        if (!setup.Contains("nobooks", StringComparison.Ordinal)) ChooseBooks(Fist, Inner);
        // One below the 20 points that the inner book costs as quality book.
        if (setup.Contains("short points", StringComparison.Ordinal)) ActivityRig.Model<HeroModel>().StudyPoint = 19;
        // Puts in a realm row whose skill limit equals the number of skills held, so that one more
        // would exceed it.
        if (setup.Contains("cap", StringComparison.Ordinal)) study.psTemp = new PowerStateTemplate { SkillCount = HeroModel.MainHero!.GetSkills().Count };
        // One below the cost of 300.
        if (setup.Contains("short repair", StringComparison.Ordinal)) ActivityRig.Role.Repair = 299;
        // Skips the five characters of "name:" and takes the text up to the next plain space.
        // "name:逍遥掌 short repair" therefore gives 逍遥掌 and leaves the other words to the checks
        // above; a setup without a name uses 降龙掌, which passes.
        var name = setup.StartsWith("name:", StringComparison.Ordinal) ? setup[5..].Split(' ')[0] : "降龙掌";
        Assert.Equal(refusal, study.MakeRefusal(name));
        // The label only makes the row readable in the test's name; the discard counts as a use of
        // the parameter.
        _ = what;
    }

    /// <summary>
    /// Fills and empties the two slots in different orders, because what one slot offers depends on
    /// the book in the other.
    /// </summary>
    [Fact]
    public void Both_books_are_chosen_from_lists_that_leave_out_the_other_slot_and_touching_a_filled_slot_empties_it()
    {
        var study = Open();
        Assert.Equal(("学点：30", "修为：500", "武学数量：3/4"),
            (_a.Text(study, UISkillStudy.IdStudyPoint), _a.Text(study, UISkillStudy.IdExp), _a.Text(study, UISkillStudy.IdSkillNum)));
        // The cost shows only when both slots are filled: it is hidden here with none, and again
        // below when just the quality book is left.
        Assert.False(_a.Element(study, UISkillStudy.IdCostPoint).ActiveSelf);

        _a.Click(study, UISkillStudy.IdModelBook);
        Assert.True(ItemChooser.Owner.ActiveSelf);
        Assert.Equal(UIChooseItem.EChooseType.Item, ItemChooser.ChooseType);
        // The model slot takes martial books only, but also one above the realm: 4404 is offered
        // here.
        Assert.Equal(new[] { Fist, Palm, HighBook }, Offered());
        Pick(Fist);
        var slot = study.prm_modelBP!;
        Assert.True(slot.GetComponentFromList("icon")!.ActiveSelf);
        Assert.False(slot.GetComponentFromList("plus")!.ActiveSelf);

        // the quality book: martial books within the realm but the model book, and inner books within the realm
        _a.Click(study, UISkillStudy.IdQualityBook);
        // Fist is missing because it is the model book; the two books above the realm are missing
        // because the quality slot keeps to the realm.
        Assert.Equal(new[] { Palm, Inner }, Offered());
        Pick(Inner);
        Assert.Equal(("消耗学点：20", "消耗修为：300"), (_a.Text(study, UISkillStudy.IdCostPoint), _a.Text(study, UISkillStudy.IdCostExp)));

        // a filled slot is emptied by a touch and opens no chooser
        _a.Click(study, UISkillStudy.IdModelBook);
        Assert.False(ItemChooser.Owner.ActiveSelf);
        Assert.Null(study.modelBP);
        Assert.True(slot.GetComponentFromList("plus")!.ActiveSelf);
        Assert.False(_a.Element(study, UISkillStudy.IdCostPoint).ActiveSelf);
        _a.Click(study, UISkillStudy.IdQualityBook);
        // The second touch of the same slot: the first took the inner book out, this one opens the
        // chooser. Fist is offered again, since the model slot is empty by now.
        _a.Click(study, UISkillStudy.IdQualityBook);
        Assert.Equal(new[] { Fist, Palm, Inner }, Offered());
        Pick(Palm);
        _a.Click(study, UISkillStudy.IdModelBook);
        // Palm now sits in the quality slot and so drops out of the model list.
        Assert.Equal(new[] { Fist, HighBook }, Offered());
        Pick(HighBook);
        // the cost follows the quality book: a quality 0 martial book
        Assert.Equal("消耗学点：10", _a.Text(study, UISkillStudy.IdCostPoint));
        Assert.Equal(Book(HighBook).ItemTemplate, study.modelBP!.ItemTemplate);
        // No list above should offer this book, so no assertion names it; this is the constant's
        // only use.
        _ = HighInner;

        // a new opening starts empty
        _a.Click(study, UISkillStudy.IdClose);
        Ui.Click(HubRig.Hub, UIMain.IdCreate);
        Assert.Null(study.modelBP);
        Assert.Null(study.qualityBP);
    }

    /// <summary>
    /// Follows one creation to its end: typing, bar, request, reply. It takes a model book above
    /// the realm, which the checks allow.
    /// </summary>
    [Fact]
    public void A_named_skill_is_created_after_its_bar_and_the_reply_closes_the_window_with_the_skill_held()
    {
        var study = Open();
        ChooseBooks(HighBook, Inner);
        // the filter drops what is neither an ideograph nor a letter
        Assert.Equal("落英掌", Typed("落英 掌1!"));
        _a.Click(study, UISkillStudy.IdMake);
        var bar = Ui.Screen<UIProcessAction>();
        Assert.True(bar.Running);
        Assert.Equal(UISkillStudy.TrainClip, bar.Sound!.Clip!.Name);
        // Still short of the bar's end, so no request may have gone out. The step of 0.6 below
        // brings the total to 3.1 seconds, by which time it must have been sent.
        Ui.Step(2.5f);
        _a.H.Heard();
        Assert.DoesNotContain(_a.Peer.Frames, f => f.MsgId == C2s_CustomSkill.Id);
        Ui.Step(0.6f);
        var sent = _a.Sent<C2s_CustomSkill>(C2s_CustomSkill.Id);
        Assert.Equal((HighBook, Inner, "落英掌"), (sent.animBookId, sent.qualiyBookId, sent.skillName));
        _a.Until(() => !study.Owner.ActiveSelf, "the window closed by the reply");
        var hero = ActivityRig.Model<HeroModel>();
        // 4400 is the skill of the model book 4404: the created skill takes its moves from there
        // and its name from the field.
        Assert.Contains(hero.CustomeSkills.Values, c => c.name == "落英掌" && c.animId == 4400);
        // 30 points less 20 and 500 cultivation less 300, the costs shown with the inner book as
        // quality book.
        Assert.Equal((10, 200), (hero.StudyPoint, ActivityRig.Role.Repair));
        Assert.Contains(_a.Toasts, t => t.Text == "成功创作出新的武学：<color=#00ff00>落英掌</color>");
        // Both books are used up by the creation.
        Assert.Empty(ActivityRig.Model<BagModel>().GetItems(i => i.Id is HighBook or Inner));
    }

    /// <summary>
    /// Three failures in one window: a name refused before the bar, a name spoiled while it runs,
    /// and a refusal by the server. The window stays open after each, so the next attempt starts
    /// from the same books.
    /// </summary>
    [Fact]
    public void Names_that_type_but_fail_are_refused_and_the_checks_run_again_when_the_bar_completes()
    {
        var study = Open();
        ChooseBooks(Fist, Inner);
        // an ideograph past the valid range types but is refused
        Assert.Equal("降\u9FA6", Typed("降\u9FA6"));
        _a.Click(study, UISkillStudy.IdMake);
        Assert.Equal(("武学名称包含非法字符", Color.red), _a.Toasts[^1]);
        // The checks run before the bar: a refused name must not start it.
        Assert.False(Ui.Screen<UIProcessAction>().Running);

        Typed("降龙掌");
        _a.Click(study, UISkillStudy.IdMake);
        Assert.True(Ui.Screen<UIProcessAction>().Running);
        // while the bar runs the quality book goes: nothing is sent when it completes
        study.ipf_skillName!.Text = "降";
        // Longer than the bar, which ends between 2.5 and 3.1 seconds as the creation test shows.
        Ui.Step(3.2f);
        Assert.False(Ui.Screen<UIProcessAction>().Running);
        Assert.Equal(("武学名称不符合规格", Color.red), _a.Toasts[^1]);
        _a.H.Heard();
        Assert.DoesNotContain(_a.Peer.Frames, f => f.MsgId == C2s_CustomSkill.Id);
        Assert.True(study.Owner.ActiveSelf);

        // the server's refusal leaves the window open with its books
        Typed("降龙掌");
        // The role does have the points, so the client's own checks pass and the refusal can only
        // come from the server.
        _a.Server.Answer(C2s_CustomSkill.Id, new S2c_CustomSkill(), (int)ErrorType.STUDY_POINT_NOT_ENOUGH);
        _a.Click(study, UISkillStudy.IdMake);
        Ui.Step(3.2f);
        _a.Until(() => _a.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo((int)ErrorType.STUDY_POINT_NOT_ENOUGH)), "the refusal");
        _a.Settle();
        Assert.True(study.Owner.ActiveSelf);
        Assert.NotNull(study.modelBP);
    }

    /// <summary>
    /// Marks items, unmarks and marks them again, and sends them. The points shown must follow each
    /// click, while nothing is sent before the study button.
    /// </summary>
    [Fact]
    public void Study_items_are_marked_by_their_stacks_points_and_studied_for_study_points()
    {
        var study = Open();
        _a.Click(study, UISkillStudy.IdModelBook);
        Pick(Fist);
        _a.Click(study, UISkillStudy.IdLearn);
        var chooser = Chooser;
        Assert.True(chooser.Owner.ActiveSelf);
        // the items that can be studied, but the chosen book
        var rows = chooser.itemcells.Where(r => r.Owner.ActiveSelf).ToList();
        // Fist is held back because it sits in the model slot; studying it would use up the chosen
        // book.
        Assert.Equal(new[] { Palm, Notes }, rows.Select(r => ((ItemEntity)r.ObjectParam!).Id));
        Assert.Equal(new[] { "铁砂掌秘籍", "武学札记" }, rows.Select(r => UiDriver.Text(r.GameObjectParam!)));
        // Only the notes, a stack of five, show a number; the single book does not.
        Assert.Equal(new[] { false, true }, rows.Select(r => r.GetComponentFromList("txt_num")!.ActiveSelf));
        Assert.Equal("可获得的学点数：0", _a.Text(chooser, UISkillStudyChoose.IdCanGet));
        Assert.False(_a.Element(chooser, UISkillStudyChoose.IdEmpty).ActiveSelf);

        _a.Click(chooser, UISkillStudyChoose.IdStudy);
        Assert.Equal(("请选择要研习的道具", Color.red), _a.Toasts[^1]);
        Ui.Click(rows[1].Owner);
        // Five notes at 3 points each: a mark takes the whole stack, not one piece.
        Assert.Equal("可获得的学点数：15", _a.Text(chooser, UISkillStudyChoose.IdCanGet));
        Ui.Click(rows[1].Owner);
        Assert.Equal("可获得的学点数：0", _a.Text(chooser, UISkillStudyChoose.IdCanGet));
        // The second click on a row takes its mark away and must empty the list behind the sum as
        // well.
        Assert.Empty(chooser.preparedPutIn);
        Ui.Click(rows[1].Owner);
        Ui.Click(rows[0].Owner);
        // 15 for the notes and 10 for the book.
        Assert.Equal("可获得的学点数：25", _a.Text(chooser, UISkillStudyChoose.IdCanGet));
        _a.H.Heard();
        Assert.DoesNotContain(_a.Peer.Frames, f => f.MsgId == C2s_StudyPoint.Id);

        _a.Click(chooser, UISkillStudyChoose.IdStudy);
        // The ids go out in the order of marking, notes first, not in the order of the rows.
        Assert.Equal(new[] { Notes, Palm }, _a.Sent<C2s_StudyPoint>(C2s_StudyPoint.Id).bookUids);
        _a.Until(() => !chooser.Owner.ActiveSelf, "the chooser closed by the reply");
        // 30 points and the 25 just studied.
        Assert.Equal("学点：55", _a.Text(study, UISkillStudy.IdStudyPoint));
        Assert.Empty(ActivityRig.Model<BagModel>().GetItems(i => i.Id is Notes or Palm));

        // nothing left to study but the chosen book
        _a.Click(study, UISkillStudy.IdLearn);
        Assert.True(_a.Element(chooser, UISkillStudyChoose.IdEmpty).ActiveSelf);
        Assert.DoesNotContain(chooser.itemcells, r => r.Owner.ActiveSelf);
        _a.Click(chooser, UISkillStudyChoose.IdClose);
        Assert.False(chooser.Owner.ActiveSelf);
    }

    /// <summary>
    /// The server's refusal must take nothing back: the mark, its 15 points and the role's 30
    /// points stay, so the player can try again.
    /// </summary>
    [Fact]
    public void A_refused_study_leaves_the_chooser_open_with_its_marks()
    {
        var study = Open();
        _a.Click(study, UISkillStudy.IdLearn);
        var rows = Chooser.itemcells.Where(r => r.Owner.ActiveSelf).ToList();
        // The last row is the stack of notes, worth 15.
        Ui.Click(rows[^1].Owner);
        _a.Server.Answer(C2s_StudyPoint.Id, new S2c_StudyPoint(), (int)ErrorType.ITEM_NOT_ENOUGH);
        _a.Click(Chooser, UISkillStudyChoose.IdStudy);
        _a.Until(() => _a.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo((int)ErrorType.ITEM_NOT_ENOUGH) && t.Color == Color.red), "the refusal");
        _a.Settle();
        Assert.True(Chooser.Owner.ActiveSelf);
        Assert.Equal("可获得的学点数：15", _a.Text(Chooser, UISkillStudyChoose.IdCanGet));
        Assert.Equal("学点：30", _a.Text(study, UISkillStudy.IdStudyPoint));
    }

    /// <summary>
    /// States played since the last `ClearHistory`, in order, so expected lists grow with each
    /// preview unless the history is cleared.
    /// </summary>
    private List<string> Plays(AnimatedModel m) => m.History.Select(h => h.State).ToList();

    /// <summary>
    /// `from` is the number of sounds already played when the test began to listen; those before it
    /// are left out.
    /// </summary>
    private List<string> Sounds(int from) => _a.W.T.World.Audio.Played.Skip(from).Select(p => p.Clip).ToList();

    /// <summary>
    /// Steps through one whole preview, then stops two others early, by closing the window and by
    /// the close button. Histories are not cleared between them, so the later lists contain the
    /// earlier entries.
    /// </summary>
    [Fact]
    public void The_preview_plays_the_model_books_moves_on_the_test_clock_and_stops_when_the_window_closes()
    {
        var study = Open();
        _a.Click(study, UISkillStudy.IdPreview);
        Assert.Equal(("请选择武学秘籍后才可预览", Color.red), _a.Toasts[^1]);
        _a.Click(study, UISkillStudy.IdModelBook);
        Pick(HighBook);
        // two hit sounds to pick from; the seeded random picks the second
        Mgrs.TableMgr.Get<RoleTemplate>(1)!.HitSound.Add("dummy_hurt1");
        var male = study.male!;
        var enemy = study.enemy!;
        male.ClearHistory();
        enemy.ClearHistory();
        _a.Click(study, UISkillStudy.IdPreview);
        // Counted after the click, so that sounds from picking the book and pressing the button
        // are not taken for the preview's.
        var sounds = _a.W.T.World.Audio.Played.Count;
        Assert.True(study.obj_previewWindow!.ActiveSelf);
        Assert.True(male.Owner.ActiveSelf);
        Assert.False(study.female!.Owner.ActiveSelf);
        Assert.Equal(new[] { "idle" }, Plays(male));
        Assert.Equal(new[] { "idle" }, Plays(enemy));

        // The moments below add up from the click: at 0.45 seconds nothing has moved, at 0.55 the
        // attack runs, at 0.95 the hit effect is out, at 1.2 the enemy is hurt, at 2.0 the preview
        // is still open and at 2.15 it is closed.
        Ui.Step(0.45f);
        Assert.Equal(new[] { "idle" }, Plays(male));
        Ui.Step(0.1f);
        // skill 4400: "attack2", its release effect at the player, a release sound of the role's row
        Assert.Equal(new[] { "idle", "attack2" }, Plays(male));
        Assert.Equal(new[] { "male_hit1" }, Sounds(sounds));
        var released = Assert.Single(study.playerEffectPoint!.Children);
        Assert.Equal("fx_slash", released.Name);
        Assert.Equal((System.Numerics.Vector3.Zero, System.Numerics.Vector3.One), (released.LocalPosition, released.LocalScale));
        Assert.Empty(study.enemyEffectPoint!.Children);
        // Set before the hurt sound is drawn. Of two sounds 0.75 falls to the second, the
        // "dummy_hurt1" added above.
        _a.W.T.World.Random.Script(0.75);

        Ui.Step(0.4f);
        Assert.Equal("fx_hit", Assert.Single(study.enemyEffectPoint.Children).Name);
        Assert.Equal(new[] { "idle" }, Plays(enemy));
        Ui.Step(0.25f);
        Assert.Equal(new[] { "idle", "hurt" }, Plays(enemy));
        Assert.Equal(new[] { "male_hit1", "dummy_hurt1" }, Sounds(sounds));
        Ui.Step(0.8f);
        Assert.True(study.obj_previewWindow.ActiveSelf);
        Ui.Step(0.15f);
        Assert.False(study.obj_previewWindow.ActiveSelf);
        Assert.Null(study.Preview);

        // a preview stopped by the window's closing (the preview covers its buttons: as the hiding of all screens does) plays nothing more
        _a.Click(study, UISkillStudy.IdPreview);
        // Kept in a variable, because `Preview` turns null when a preview ends and the test still
        // has to ask whether the routine did.
        var routine = study.Preview!;
        // After the attack has begun and before the enemy would be hurt, so a routine that went on
        // would add a second "hurt".
        Ui.Step(0.6f);
        study.CloseWindow();
        Ui.Step(2f);
        Assert.True(routine.Ended);
        // The last "idle" is from the start of the second preview; no "hurt" follows it.
        Assert.Equal(new[] { "idle", "hurt", "idle" }, Plays(enemy));

        // and by the close-preview button
        Ui.Click(HubRig.Hub, UIMain.IdCreate);
        _a.Click(study, UISkillStudy.IdModelBook);
        Pick(Fist);
        _a.Click(study, UISkillStudy.IdPreview);
        routine = study.Preview!;
        _a.Click(study, UISkillStudy.IdClosePreview);
        Assert.False(study.obj_previewWindow.ActiveSelf);
        Ui.Step(2f);
        Assert.True(routine.Ended);
        Assert.Equal(new[] { "idle", "hurt", "idle", "idle" }, Plays(enemy));
    }

    /// <summary>
    /// Road, message id and status of each refusal; the road decides which clicks lead to the
    /// request.
    /// </summary>
    public static TheoryData<string, int, int> Refusals => new()
    {
        { "study", C2s_StudyPoint.Id, (int)ErrorType.ITEM_NOT_ENOUGH },
        { "make", C2s_CustomSkill.Id, (int)ErrorType.REPAIER_NOT_ENOUGH },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_by_status_alone_toasts_it_and_keeps_the_windows_books_and_points(string road, int msgId, int status)
    {
        var study = Open();
        // Gives a status without a reply message, unlike `Answer`, so the windows must cope with a
        // refusal that brings no data.
        _a.Server.Reply(msgId, status);
        var hero = ActivityRig.Model<HeroModel>();
        var skills = hero.CustomeSkills.Count;
        if (road == "study")
        {
            _a.Click(study, UISkillStudy.IdLearn);
            // The last row shown is the notes again, hence the 15 points below.
            Ui.Click(Chooser.itemcells.Where(r => r.Owner.ActiveSelf).Last().Owner);
            _a.Click(Chooser, UISkillStudyChoose.IdStudy);
        }
        else
        {
            ChooseBooks(Fist, Inner);
            Typed("降龙掌");
            _a.Click(study, UISkillStudy.IdMake);
            Ui.Step(3.2f);
        }
        _a.Until(() => _a.Toasts.Any(t => t.Text == ErrorInfo.GetErrorInfo(status) && t.Color == Color.red), "the refusal");
        _a.Settle();
        // The refused request was sent once and not repeated.
        Assert.Equal(1, _a.SentCount(msgId));
        Assert.True(study.Owner.ActiveSelf);
        // The chooser is open only on the study road; the make road never opened it.
        Assert.Equal(road == "study", Chooser.Owner.ActiveSelf);
        if (road == "study") Assert.Equal("可获得的学点数：15", _a.Text(Chooser, UISkillStudyChoose.IdCanGet));
        else Assert.Equal((Fist, Inner), (study.modelBP!.Id, study.qualityBP!.Id));
        Assert.Equal(("学点：30", "修为：500"), (_a.Text(study, UISkillStudy.IdStudyPoint), _a.Text(study, UISkillStudy.IdExp)));
        Assert.Equal(skills, hero.CustomeSkills.Count);
        // One entry each for the two books and the notes: neither road may have used up anything.
        Assert.Equal(3, ActivityRig.Model<BagModel>().GetItems(i => i.Id is Fist or Inner or Notes).Count);
    }
}
