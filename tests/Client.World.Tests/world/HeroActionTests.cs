/*
 * Drives the hero on a running map against a test game server. An action opens the progress bar,
 * world time is run forward, and the frames the server received show whether and when the request
 * went out. The remaining cases cover the avatar's texts, the rest toast and the hub's item
 * button. The rig, its map and its hero come from the base class.
 */
using System.Numerics;
using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;

namespace Tests.Map;

/// <summary>The hero avatar's dress and its timed actions, each a progress bar that sends its request when it completes.</summary>
[Collection(Collections.World)]
public sealed class HeroActionTests : OnTheMap
{
    /// <summary>
    /// Looked up anew on each use; it fails on null if no bar has been made yet.
    /// </summary>
    private UIProcessAction Bar => Mgrs.UiMgr.GetUI<UIProcessAction>()!;

    /// <summary>
    /// Looks through everything the newest connection received, so an id stays "asked" once it has
    /// been seen and cannot prove a second request.
    /// </summary>
    private bool Asked(int msgId) => _r.Game.Server.Connections[^1].Frames.Any(f => f.MsgId == msgId);

    private void UntilAsked(int msgId) => _r.W.Until(() => Asked(msgId), "request " + msgId);

    [Fact]
    public void The_avatar_wears_the_roles_body_name_and_title_and_shows_kill_numbers()
    {
        var hero = _r.Hero;
        Assert.Equal("body_male", hero.GetComponent<SpriteView>()!.Sprite!.Name);
        Assert.Equal("李逍遥", hero.NameText!.Text);
        Assert.Equal(1, Mgrs.ModelMgr.GetModel<TitleModel>()!.TitleId);
        Assert.Equal("<初出茅庐>", hero.TitleText!.Text);
        Assert.Equal(MapLayers.PlayerLayer, hero.Owner.Layer);
        hero.SetTitle(2);
        Assert.Equal("<武林新秀>", hero.TitleText.Text);
        // An unknown title id clears the text instead of keeping the previous title.
        hero.SetTitle(99);
        Assert.Equal("", hero.TitleText.Text);
        hero.ChangeName("新名");
        Assert.Equal("新名", hero.NameText.Text);

        // A hit below one still shows as 1, so a wound never reads as zero.
        hero.PlayKillEffect(0.4f);
        hero.PlayKillEffect(250);
        Assert.Equal(new[] { "-1", "-250" }, hero.hud!.Shown.Select(e => e.label!.Text));
    }

    [Fact]
    public void Opening_a_box_and_gathering_do_not_stop_the_walk_and_send_their_requests_after_three_seconds()
    {
        _r.TapWorld(new Vector2(14, 10));
        Hero.OpenBox(3);
        Assert.True(_r.Hero.Ctrl!.IsMoving);
        Assert.Equal(Hero.OpenBoxText, UiDriver.Text(Bar.Owner.FindDeep("txt_content")!));
        Assert.Equal((Hero.OpenBoxClip, true), (Bar.Sound!.Clip?.Name, Bar.Sound.IsPlaying));
        // Stops just short of the bar's three seconds to show that the request belongs to the end
        // of the bar and not to its start.
        _r.T.World.RunFor(2.9f);
        Assert.False(Asked(C2s_MapOpenBox.Id));
        UntilAsked(C2s_MapOpenBox.Id);
        // The waiting veil takes taps until the reply comes.
        _r.W.Until(() => Mgrs.UiMgr.GetUI<UIWait>() is not { IsWaiting: true }, "the box reply");

        _r.TapWorld(new Vector2(10, 10));
        var herbs = Mgrs.TableMgr.Get<CollectionTemplate>(1)!;
        Hero.Collection(4, herbs);
        Assert.True(_r.Hero.Ctrl.IsMoving);
        Assert.Equal((herbs.CollectionSound, true), (Bar.Sound!.Clip?.Name, Bar.Sound.IsPlaying));
        UntilAsked(C2s_MapCollection.Id);
    }

    /// <summary>
    /// Decodes the explore requests in order of arrival, so a test can tell the first from the
    /// second.
    /// </summary>
    private List<C2s_MapExplore> Explores()
        => _r.Game.Server.Connections[^1].Frames.Where(f => f.MsgId == C2s_MapExplore.Id).Select(f => (C2s_MapExplore)f.ReadRequest()).ToList();

    [Fact]
    public void Exploring_stops_the_walk_and_sends_the_circle_the_hero_stands_in_when_the_bar_completes()
    {
        _r.TapWorld(new Vector2(14, 10));
        Hero.Explore();
        Assert.False(_r.Hero.Ctrl!.IsMoving);
        Assert.Equal((Hero.ExploreClip, true), (Bar.Sound!.Clip?.Name, Bar.Sound.IsPlaying));
        UntilAsked(C2s_MapExplore.Id);
        _r.UntilMoves(C2s_StopMove.Id, 1);
        // With no circle set, the request still goes out, carrying zeros for the circle and its
        // template.
        Assert.Equal((1, 0, 0), (Explores()[0].mapid, Explores()[0].exploreid, Explores()[0].exploreTempId));

        Hero.Explore();
        // The circle is set after the bar has started, yet its ids 5 and 1 are sent: they are read
        // when the bar completes.
        var circle = SceneObject.Create("circle").AddComponent<MapItemExplore>();
        circle.UID = 5;
        circle.Etemplate = Mgrs.TableMgr.Get<ExploreTemplate>(1);
        MapManager.CurrExplore = circle;
        _r.W.Until(() => Explores().Count == 2, "the second explore request");
        Assert.Equal((5, 1), (Explores()[1].exploreid, Explores()[1].exploreTempId));
    }

    [Fact]
    public void Resting_takes_the_game_rows_time_and_a_bar_closed_early_sends_nothing()
    {
        Hero.Seat();
        Assert.True(Bar.Running);
        _r.W.Dialogs.Driver.Click(Bar.Owner.FindDeep("btn_cancel")!);
        // Six seconds outlast a full rest, so silence here means the cancel dropped the request
        // and did not just delay it.
        _r.T.World.RunFor(6);
        _r.Heard();
        Assert.DoesNotContain(C2s_HeroHeal.Id, _r.Game.Unanswered);

        Hero.Seat();
        // The bar must still be running at 4.8 seconds; the wait below then sees it finish.
        _r.T.World.RunFor(4.8f);
        _r.Heard();
        Assert.DoesNotContain(C2s_HeroHeal.Id, _r.Game.Unanswered);
        UntilAsked(C2s_HeroHeal.Id);
    }

    [Fact]
    public void A_nights_rest_fades_and_then_toasts_green_even_without_an_avatar()
    {
        // The rest has to work with no avatar, so its toast cannot depend on the hero.
        MapManager.MainHero = null;
        Hero.ResetHp();
        Assert.DoesNotContain(_r.W.Dialogs.Toasts, t => t.Text == Hero.RestedText);
        // The toast waits for the fade: it is absent right after the call and present 1.1 seconds
        // later.
        _r.T.World.RunFor(1.1f);
        Assert.Contains((Hero.RestedText, new Color(0, 1, 0, 1)), _r.W.Dialogs.Toasts);

        // Opening a box does need a hero: without one it logs a warning and starts no bar.
        Hero.OpenBox(1);
        Assert.False(Bar.Running);
        Assert.True(_r.T.Log.Contains(LogLevel.Warning, "open box: no hero on the map"));
    }

    [Fact]
    public void The_hubs_item_button_shows_the_item_and_keeps_it_until_hidden()
    {
        var item = MapItemBox.CreateBox(_r.Map, Mgrs.ModelMgr.GetModel<MapModel>()!, 99, 1, 40, 40, false);
        var hub = _r.Hub;
        hub.MapTrigger(item);
        var button = hub.Owner.FindDeep("btn_maptrigger")!;
        Assert.True(button.ActiveSelf);
        Assert.Equal("木箱", UiDriver.Text(button.FindDeep("txt_npc")!));
        // The button carries the item itself, so a click can act on that very object.
        Assert.Same(item, button.GetComponent<UIParams>()!.ObjectParam);
        hub.HideMapTrigger();
        Assert.False(button.ActiveSelf);
        // Hiding must also drop the item, or the hub would go on holding one that is no longer
        // offered.
        Assert.Null(hub.TriggerItem);
    }
}
