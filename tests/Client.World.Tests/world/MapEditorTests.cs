/*
 * Creates map markers through MapEditor and checks their names, uids, parents, fields and editor
 * drawing. NewEditor builds the component on an inactive object, so that a test can set roots
 * before the editor's creation makes the ones left unset. Markers made without a record draw their
 * uid from the editor's counter, while those made from a record keep the record's. Drawing depends
 * on the platform that the test world reports, so one test switches it between two redraws.
 */
using System.Numerics;
using Engine;
using KelFramework;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class MapEditorTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Adding the component to a live object would run its creation at once, leaving no moment for
    /// the before callback to act. Callers get the editor after its roots exist.
    /// </summary>
    private static MapEditor NewEditor(Action<MapEditor>? before = null)
    {
        var o = SceneObject.Create("editor");
        o.SetActive(false);
        var e = o.AddComponent<MapEditor>();
        before?.Invoke(e);
        o.SetActive(true);     // creation runs once the object is live
        return e;
    }

    [Fact]
    public void New_markers_take_fresh_uids_from_ten_and_are_named_by_kind_under_their_roots()
    {
        var e = NewEditor();
        var npc = e.CreateNpc();
        var box = e.CreateBox();
        var point = e.CreatePosPoint();
        Assert.Equal((10, 11, 12), (npc.Uid, box.Uid, point.Uid));
        // The kinds share one counter, which holds the next free uid: three markers from 10 leave
        // it at 13.
        Assert.Equal(13, e.uidStart);
        Assert.Equal(("npc_10", e.npcRoot), (npc.Owner.Name, npc.Owner.Parent));
        Assert.Equal(("box_11", e.boxRoot), (box.Owner.Name, box.Owner.Parent));
        Assert.Equal(("pospoint_12", e.posPointRoot), (point.Owner.Name, point.Owner.Parent));
        Assert.NotNull(box.GetComponent<SpriteRenderer>());
        Assert.Null(point.GetComponent<SpriteRenderer>());
        // Compares the exact list, so the roots' order counts, and a marker placed directly under
        // the editor instead of under its root would fail here.
        Assert.Equal(["bornRoot", "collectionRoot", "exploreRoot", "npcRoot", "monsterRoot", "posPointRoot", "translateRoot", "boxRoot"],
            e.Owner.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_set_root_is_kept_and_only_the_unset_ones_are_made()
    {
        var mine = SceneObject.Create("my npcs");
        // The root has to be set in the callback; after creation the editor would already have
        // made its own.
        var e = NewEditor(ed => ed.npcRoot = mine);
        Assert.Same(mine, e.npcRoot);
        Assert.Equal("monsterRoot", e.monsterRoot!.Name);
        // The given root stays where it was, so the editor's children hold neither it nor a second
        // one of that name.
        Assert.DoesNotContain(e.Owner.Children, c => c.Name == "npcRoot");
    }

    [Fact]
    public void Markers_made_from_records_copy_uid_place_and_their_own_fields_and_a_portal_keeps_a_false_model_flag()
    {
        var e = NewEditor();
        var npc = e.CreateNpc(new MC_Npc { uid = 5, pos = new T_Pos(1.5f, 2), id = 3001 });
        var monster = e.CreateMonster(new MC_Npc { uid = 6, id = 4001 });
        var gather = e.CreateCollection(new MC_Npc { uid = 7, id = 51 });
        var circle = e.CreateExplore(new MC_R { uid = 8, eid = 9, r = 2.5f, pos = new T_Pos(-1, 4) });
        // A marker made without a record has haveModel true, so only a false in the record can
        // show that the flag is copied.
        var portal = e.CreateTranslate(new MC_Pos { uid = 9, mapId = 102, posId = 3, haveModel = false });
        var point = e.CreatePosPoint(new MC_B { uid = 3, pos = new T_Pos(7, 8) });
        var born = e.CreateBorn(new T_Pos(4, 5));

        Assert.Equal(("npc_5", new Vector3(1.5f, 2, 0), 3001), (npc.Owner.Name, npc.Owner.Position, npc.npcId));
        Assert.Equal(("monster_6", 4001), (monster.Owner.Name, monster.npcId));
        Assert.Equal(("collection_7", 51), (gather.Owner.Name, gather.collectionId));
        Assert.Equal(("explore_8", 9, 2.5f, new Vector3(-1, 4, 0)), (circle.Owner.Name, circle.exploreId, circle.radius, circle.Owner.Position));
        Assert.Equal(("translate_9", 102, 3, false), (portal.Owner.Name, portal.targetMapId, portal.targetPosUid, portal.haveModel));
        Assert.Equal(("pospoint_3", new Vector3(7, 8, 0)), (point.Owner.Name, point.Owner.Position));
        // The born point has no number: its uid stays 0 and its name carries no suffix.
        Assert.Equal(("born", 0, new Vector3(4, 5, 0), e.bornRoot), (born.Owner.Name, born.Uid, born.Owner.Position, born.Owner.Parent));
        // Checked before the calls without a record below, which take uids from the counter.
        Assert.Equal(10, e.uidStart);     // records do not move it
        Assert.True(e.CreateTranslate().haveModel);
        Assert.Equal(1f, e.CreateExplore().radius);
    }

    [Fact]
    public void A_character_marker_carries_its_name_as_a_3D_text_above_it()
    {
        var npc = NewEditor().CreateNpc();
        var head = npc.Owner.Find("head_name")!;
        Assert.Equal(new Vector3(0, 0.5f, 0), head.LocalPosition);
        var text = head.GetComponent<TextMesh>()!;
        Assert.Same(text, npc.headname);
        // The text starts as plain "npc" although npcName already holds its own default; the two
        // are brought together by a redraw in the editor.
        Assert.Equal(("Arial.ttf", TextAnchor.LowerCenter, TextAlignment.Center, 0.05f, 30, Color.white, "npc"),
            (text.Font, text.Anchor, text.Alignment, text.CharacterSize, text.FontSize, text.Color, text.Text));
        Assert.Equal("npc名字", npc.npcName);
    }

    [Fact]
    public void Markers_draw_their_icons_the_name_and_the_circle_only_inside_the_editor()
    {
        var e = NewEditor();
        var npc = e.CreateNpc(new MC_Npc { uid = 1, pos = new T_Pos(1, 1) });
        npc.npcName = "王铁匠";
        e.CreateExplore(new MC_R { uid = 2, r = 3, pos = new T_Pos(2, 2) });
        // A circle of radius 0 gets its icon but no sphere, which is why two icons and a single
        // sphere are expected below.
        e.CreateExplore(new MC_R { uid = 3, r = 0 });
        e.CreateBorn();
        var view = _t.World.Editor;
        view.Redraw();
        // Outside the editor a redraw draws no icons and does not copy the changed name to the
        // text either.
        Assert.Empty(view.Icons);
        Assert.Equal("npc", npc.headname!.Text);

        _t.World.Platform.Runtime = RuntimePlatform.OSXEditor;
        view.Redraw();
        // Sorted by ordinal comparison, so the test does not depend on the order in which the
        // markers are drawn.
        Assert.Equal(["born", "exploer", "exploer", "npc"], view.Icons.Select(i => i.Name).Order(StringComparer.Ordinal));
        Assert.Equal([new EditorSphere(new Vector3(2, 2, 0), 3, Color.green)], view.Spheres);
        Assert.Equal("王铁匠", npc.headname.Text);
    }
}
