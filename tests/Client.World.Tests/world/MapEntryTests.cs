/*
 * Takes roles from the login screen onto the town and checks what stands there afterwards: hero,
 * hub, fog, camera, items and the message to the server. MapRoad drives the steps, Login first and
 * EnterRole after it, and a test that prepares a saved position or watches frames does so between
 * the two. A newly created role goes through the creation screen instead and ends at the opening
 * screen.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using KelFramework;
using MsgDefine;
using TestKit;

namespace Tests.Map;

/// <summary>Role entry onto the sample town from the login screen, against the local services and the sample game.</summary>
[Collection(Collections.World)]
public sealed class MapEntryTests : IDisposable
{
    private readonly MapRoad _r = new();

    public void Dispose() => _r.Dispose();

    [Fact]
    public void An_existing_role_enters_the_town_at_the_born_point_behind_the_loading_screen_and_gets_the_hub()
    {
        _r.Login().EnterRole();

        Assert.Equal(1, MapManager.Template!.ID);
        Assert.Equal(new Vector2(10, 10), _r.HeroPos);
        // The progress values in the order shown: they begin at 0, do not fall, since the list
        // equals its sorted self, pass through the upper half and end at 1.
        var shown = _r.LoadingShown;
        Assert.Equal(0, shown[0]);
        Assert.Equal(shown.Order(), shown);
        Assert.Contains(shown, v => v > 0.5f && v < 1);
        Assert.Equal(1, shown[^1]);

        var hub = _r.Hub;
        Assert.Equal(("江南小镇", UIMain.SafeColor), (UiDriver.Text(hub.Owner.FindDeep("txt_city")!), hub.Owner.FindDeep("txt_city")!.GetComponent<UiText>()!.Color));
        // Tiles again, not units: 10 / 0.64 = 15.6 is shown as 16.
        Assert.Equal("(16,16)", UiDriver.Text(hub.Owner.FindDeep("txt_pos")!));
        var tip = Mgrs.UiMgr.GetUI<UITopTip>()!;
        Assert.Equal((MapManager.SafeTip, new Color(0, 1, 0, 1)), (tip.Label!.Text, tip.Label.Color));

        // The message arrives after the map is up, so it is awaited before it is read.
        _r.UntilMoves(C2s_EnterMap.Id, 1);
        var enter = _r.Moves(C2s_EnterMap.Id).Single();
        Assert.Equal((1, new _Vector2(10, 10)), (enter.MapId, enter.Position));
        var fog = SceneObject.FindObjectOfType<FogOfWarMesh>()!;
        Assert.Equal(new[] { "CreateFog(" + _r.T.World.Platform.PersistentRoot + "/Fogs/20001_fog_1.fog)" }, _r.FogCalls("FogOfWarMesh"));
        Assert.Same(_r.Hero.Owner, fog.Viewer);
        Assert.False(fog.isAutoCreate);
        var cam = _r.T.World.MainCamera!;
        // Across, the camera stands at its left limit; upwards it is level with the hero at 10.
        Assert.Equal(new Vector3(cam.GetComponent<CameraFollow>()!.left, 10, -10), cam.Owner.Position);
        // The town has two pieces of music, and either may be playing.
        Assert.Contains(_r.Map.Bgm, new[] { "bgm_town", "bgm_town2" });
        Assert.Empty(_r.T.Errors);
    }

    [Fact]
    public void The_avatar_the_fog_and_the_items_are_each_made_in_a_frame_of_their_own()
    {
        _r.Login();
        var frames = new List<(bool Avatar, bool Fog, bool Items)>();
        // Added before the role enters, so that no frame of the entry is missed. Each entry holds
        // what exists when that frame ends.
        _r.T.World.AddPhase(FramePhase.EndOfFrame, () => frames.Add(
            (MapManager.MainHero != null, SceneObject.FindObjectOfType<FogOfWarMesh>()?.Grid != null, _r.Map.Boxes.Count > 0)));
        _r.EnterRole();

        var avatar = frames.FindIndex(f => f.Avatar);
        var fog = frames.FindIndex(f => f.Fog);
        var items = frames.FindIndex(f => f.Items);
        // FindIndex gives -1 for something that did not appear. Avatar must be at least 0 and the
        // comparisons are strict, so a missing fog or missing items fail as well as two made in
        // one frame.
        Assert.True(avatar >= 0 && avatar < fog && fog < items, $"avatar in frame {avatar}, fog {fog}, items {items}");
    }

    [Fact]
    public void A_saved_position_is_where_the_role_starts()
    {
        _r.Login();
        // Has to be stored before EnterRole, which places the hero by it; without a saved value
        // the role starts at the born point.
        SaveHelper.SetString("20001_hero_pos_1", "12.5,8.25");
        _r.EnterRole();
        Assert.Equal(new Vector2(12.5f, 8.25f), _r.HeroPos);
        _r.UntilMoves(C2s_EnterMap.Id, 1);
        Assert.Equal(new _Vector2(12.5f, 8.25f), _r.Moves(C2s_EnterMap.Id)[0].Position);
    }

    [Theory]
    [InlineData(12f, 13f, EMapItemType.npc, 1)]
    [InlineData(10f, 8f, EMapItemType.box, 610)]
    [InlineData(14f, 7f, EMapItemType.collection, 620)]
    public void A_role_saved_inside_an_items_area_finds_its_button_on_entry_and_opens_the_dialogue_from_it(float x, float y, EMapItemType kind, int uid)
    {
        _r.Game.Clock = () => MapItemRoadTests.ServerNow;
        _r.Login();
        // The comma separates the two coordinates, so a culture that writes decimals with a comma
        // would spoil the value.
        SaveHelper.SetString("20001_hero_pos_1", x.ToString(CultureInfo.InvariantCulture) + "," + y.ToString(CultureInfo.InvariantCulture));
        _r.EnterRole();
        Assert.Equal(new Vector2(x, y), _r.HeroPos);
        ButtonOpensTheDialogue(_r, kind, uid);
    }

    /// <summary>The hero stands still in the item's area: the hub's button shows it, and a tap opens its dialogue.</summary>
    internal static void ButtonOpensTheDialogue(MapRoad r, EMapItemType kind, int uid)
    {
        // Kind and uid are matched together, and Single fails if the item is missing or present
        // twice.
        var item = SceneObject.FindObjectsOfType<MapItemBase>().Single(i => i.MapItemType == kind && i.UID == uid);
        // The hero has not moved, so the area must be noticed from standing in it, which may take
        // some frames.
        r.W.Until(() => r.Hub.TriggerItem == item, "the item's button");
        var button = r.Hub.View!.GetElementById(UIMain.IdMapTrigger)!.Owner;
        Assert.True(button.ActiveInHierarchy);
        Assert.Equal(item.ElementName, button.GetComponent<UIParams>()!.GetComponentFromList<UiText>("txt_npc")!.Text);
        var talk = r.Talk();
        Assert.True(MapRoad.Shown<UITalk>());
        // The dialogue must hold this very item, not merely one of the same kind.
        Assert.Same(item, talk.Item);
        Assert.Empty(r.T.Errors);
    }

    [Fact]
    public void A_new_role_enters_at_the_born_point_and_sees_the_opening_screen_instead_of_the_hub()
    {
        _r.Login("newhero1", "start123");
        Mgrs.UiMgr.GetUI<UICreate>()!.Create(2, 1, "新侠客");
        // Waits for the opening screen, because the hub, which an existing role gets, is not shown
        // to a new one.
        _r.UntilMapRuns(() => MapRoad.Shown<UIStart>());
        Assert.False(MapRoad.Shown<UIMain>());
        // The creation flag must be down again by the time the opening shows.
        Assert.False(GameGlobal.isCreate);
        Assert.Equal(new Vector2(10, 10), _r.HeroPos);
        Assert.False(Mgrs.UiMgr.GetUI<UITopTip>()!.HaveText);
        Assert.Equal("新侠客", _r.Hero.NameText!.Text);
    }
}
