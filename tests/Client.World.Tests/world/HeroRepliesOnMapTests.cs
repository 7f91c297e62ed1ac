/*
 * Runs the hero's rest and its avatar's updates against a scripted server. ServeHeals must install
 * its answers before Hero_Seat starts the rest, since the client then asks for one heal after
 * another. The answers count themselves in _heals, which the tests compare with the heals they
 * expect. After the awaited state shows, the tests run the world on, so that a heal too many would
 * still be caught.
 */
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Map;

/// <summary>
/// The hero replies on the map: healing by rest, where each heal below full hit points sits the hero down for the
/// next one, and the avatar showing a changed sex, name and title.
/// </summary>
[Collection(Collections.World)]
public sealed class HeroRepliesOnMapTests : OnTheMap
{
    private const float Step = 100;

    /// <summary>
    /// Raised by the server's answer and read by the test, hence the Interlocked and Volatile
    /// access. The test class is created anew for each test, so it starts at 0.
    /// </summary>
    private int _heals;

    private static HeroModel Hero => Mgrs.ModelMgr.GetModel<HeroModel>()!;
    private static float MaxHp => HeroModel.MainHero!.GetAttr(EAttrType.hp).Val;
    private UIProcessAction Bar => Mgrs.UiMgr.GetUI<UIProcessAction>()!;

    /// <summary>The server heals by a step up to the maximum; the heal numbered <paramref name="refuse"/> is refused.</summary>
    private void ServeHeals(float startHp, float max, int refuse = 0)
    {
        _r.Game.Server.Answer<C2s_HeroHeal>(C2s_HeroHeal.Id, _ =>
        {
            var n = Interlocked.Increment(ref _heals);
            // Counting starts at 1, so the default refuse of 0 matches no heal.
            if (n == refuse) return new S2c_HeroHeal { _status = (int)ErrorType.ENERGY_NOT_ENOUGH };
            var hp = Math.Min(max, startHp + Step * n);
            // Capped like hp, so that addHp is the real gain: from 250 below the maximum the heals
            // add 100, 100 and 50.
            var before = Math.Min(max, startHp + Step * (n - 1));
            return new S2c_HeroHeal { consumeEnergy = 2, energy = 80 - 2 * n, calTime = DateTime.Now, currHp = hp, addHp = hp - before };
        });
    }

    private bool SitOverPlayed()
        => MsgCenter.Instance.Owner.GetComponentsInChildren<AudioSource>(true).Any(s => s.Clip?.Name == Act_HeroHeal.Sound);

    [Fact]
    public void Rest_repeats_until_the_hit_points_are_full_then_the_hero_stays_up()
    {
        var max = MaxHp;
        var start = Hero.Hp;
        Assert.True(start < max - 2 * Step); // three heals to full
        ServeHeals(start, max);

        Hero_Seat();
        _r.W.Until(() => Hero.Hp >= max, "full hit points");
        Assert.Equal(3, Volatile.Read(ref _heals));
        Assert.True(HeroModel.MainHero!.IsMaxHp());
        Assert.False(Bar.Running);
        Assert.True(SitOverPlayed());

        _r.T.World.RunFor(12); // longer than two rests
        _r.Heard();
        Assert.Equal(3, Volatile.Read(ref _heals));
        Assert.Contains(_r.W.Dialogs.Toasts, t => t.Text == "获得<color=#00ff00>100</color>气血");
    }

    [Fact]
    public void A_refused_heal_ends_the_rest_with_the_servers_error()
    {
        var start = Hero.Hp;
        ServeHeals(start, MaxHp, refuse: 2);

        Hero_Seat();
        // The count rises before the client has handled the reply, so the red toast is awaited
        // too.
        _r.W.Until(() => Volatile.Read(ref _heals) == 2 && _r.W.Dialogs.Toasts.Any(t => t.Color == Color.red), "the refused heal");
        _r.T.World.RunFor(12);
        _r.Heard();
        Assert.Equal(2, Volatile.Read(ref _heals));
        Assert.Equal(start + Step, Hero.Hp);
        Assert.False(Bar.Running);
        Assert.False(HeroModel.MainHero!.IsMaxHp());
    }

    [Fact]
    public void The_avatar_shows_a_changed_sex_name_and_title_at_once()
    {
        var peer = _r.Game.Server.Connections[^1];
        var avatar = _r.Hero;
        peer.Push(new S2c_AddSkill { id = 2, layerId = 1, lv = 1, changeSex = true, sex = 2 });
        peer.Push(new S2c_ChangeNickName { nickName = "新名" });
        peer.Push(new S2c_ChangeTitle { targetTitleId = 2 });
        // The title is pushed last, so once it shows, the sex and name before it can be checked
        // without a wait of their own.
        _r.W.Until(() => avatar.TitleText!.Text == "<武林新秀>", "the title on the avatar");
        Assert.Equal("body_eunuch", avatar.GetComponent<SpriteView>()!.Sprite!.Name);
        Assert.Equal("新名", avatar.NameText!.Text);
        Assert.Contains(("称号设置成功", Color.green), _r.W.Dialogs.Toasts);
    }

    /// <summary>
    /// Inside this class Hero is the model property, so the type of that name needs global::.
    /// </summary>
    private static void Hero_Seat() => global::Hero.Seat();
}
