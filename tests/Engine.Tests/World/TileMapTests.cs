/*
 * Tests tile layers read from text: how a group lists them, how their extent follows the filled
 * cells, and how colliders made from them keep up with later changes. The tests fill layers with
 * Load and SetTile, then read them back through the group, the layer or a point test of the
 * world's physics.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class TileMapTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_group_lists_its_layers_in_order_with_cell_size_extent_drawing_order_and_hidden_flag()
    {
        var map = SceneObject.Create("map");
        var group = SceneObject.Create("Grid", map).AddComponent<TileGroup>();
        TileLayer Layer(string name)
        {
            var l = SceneObject.Create(name, group.Owner).AddComponent<TileLayer>();
            l.CellSize = new Vector2(0.64f, 0.64f);
            return l;
        }
        var ground = Layer("ground");
        SceneObject.Create("not a layer", group.Owner);
        var walls = Layer("0");
        walls.Owner.SetActive(false);
        // Three rows put the first at y 2 and the last at y 0, and dots stay empty, so three tiles
        // are set.
        ground.Load("ab.\n...\nc..\n");
        walls.SetTile(49, 29, "w");
        walls.DrawOrder = -1;
        walls.Hidden = true;

        // The list keeps the order in which the layers were made: a draw order of -1 does not move
        // "0" forward, its inactive object does not drop it, and the child without a TileLayer is
        // left out.
        Assert.Equal(new[] { "ground", "0" }, group.Layers.Select(l => l.Name));
        Assert.Equal((1, 2), (ground.MaxX, ground.MaxY));   // "ab" is the top row, "c" the bottom
        Assert.Equal("a", ground.GetTile(0, 2));
        Assert.Equal("c", ground.GetTile(0, 0));
        Assert.Null(ground.GetTile(2, 2));
        Assert.Equal(3, ground.TileCount);
        Assert.Equal((49, 29), (walls.MaxX, walls.MaxY));
        Assert.Equal(new Vector2(0.64f, 0.64f), group.Layers[1].CellSize);
        Assert.True(group.Layers[1].Hidden);

        // With the top row cleared only "c" at (0, 0) is left, so the extent shrinks to it. A
        // layer without tiles has -1 for both.
        ground.SetTile(0, 2, null);
        ground.SetTile(1, 2, "");
        Assert.Equal((0, 0), (ground.MaxX, ground.MaxY));
        var empty = SceneObject.Create("empty").AddComponent<TileLayer>();
        Assert.Equal((-1, -1), (empty.MaxX, empty.MaxY));
    }

    [Fact]
    public void Colliders_come_from_the_filled_cells_and_follow_later_changes()
    {
        var layer = SceneObject.Create("0").AddComponent<TileLayer>();
        layer.Owner.Position = new Vector3(1, 0, 0);
        layer.CellSize = new Vector2(0.5f, 0.5f);
        layer.Load("#.\n.#");
        var shape = layer.AddColliders();
        var physics = _t.World.Physics;
        Assert.Equal(2, shape.CellCount);
        // The layer stands at x 1, so this point is (0.25, 0.75) within it. With cells of 0.5 that
        // is cell (0, 1), the "#" of the top row.
        Assert.Same(shape, physics.PointTest(new Vector2(1.25f, 0.75f), LayerMask.Everything));
        Assert.Null(physics.PointTest(new Vector2(1.25f, 0.25f), LayerMask.Everything));
        layer.SetTile(0, 0, "#");
        layer.SetTile(1, 0, null);
        Assert.Same(shape, physics.PointTest(new Vector2(1.25f, 0.25f), LayerMask.Everything));
        Assert.Null(physics.PointTest(new Vector2(1.75f, 0.25f), LayerMask.Everything));
        // A second call returns the shape that is already there.
        Assert.Same(shape, layer.AddColliders());
        Assert.False(shape.IsTrigger);
    }
}
