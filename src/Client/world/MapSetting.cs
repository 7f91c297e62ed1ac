/*
 * Runs once from OnCreate while the scene is built: Setting measures the first tile layer, and the
 * resulting Width and Height feed the camera limits and the fog corners. MapManager.LoadMap looks
 * for this component afterwards and gives the load up when none is found.
 */
using System.Numerics;

/// <summary>
/// Prepares a map scene from its tile map when the scene is built: the map at the origin, the layers' drawing
/// order, the layer "0" as hidden colliders, the camera's bounds and the mesh fog's corners.
/// </summary>
public sealed class MapSetting : Component
{
    public const string CollisionLayer = "0";
    public const float HalfHeight = 5.68f;

    public int initLayer = -2;

    public float Width { get; private set; }
    public float Height { get; private set; }

    protected override void OnCreate() => Setting();

    public void Setting()
    {
        var group = Owner.GetComponentInChildren<TileGroup>(includeInactive: true);
        var layers = group?.Layers ?? new List<TileLayer>();
        if (layers.Count == 0)
        {
            Log.Error("map setting: no tile layer");
            return;
        }
        // The first layer alone sets the map's size; the maximum is a zero-based cell index, hence
        // the + 1: MaxX 49 makes 50 columns.
        var first = layers[0];
        Width = first.CellSize.X * (first.MaxX + 1);
        Height = first.CellSize.Y * (first.MaxY + 1);
        Owner.Position = Vector3.Zero;
        var n = layers.Count;
        // Later layers draw above earlier ones: with four layers and initLayer -2 the orders run
        // from -4 to -1. The collision layer still uses up its index, leaving a gap.
        for (var i = 0; i < n; i++)
        {
            var layer = layers[i];
            if (layer.Owner.Name == CollisionLayer)
            {
                layer.Hidden = true;
                layer.AddColliders();
            }
            else layer.DrawOrder = i + initLayer - n + 2;
        }

        var follow = SceneObject.FindObjectOfType<CameraFollow>(includeInactive: true);
        if (follow != null)
        {
            var a = World.MainCamera?.Aspect ?? follow.GetComponent<Camera>()?.Aspect ?? 16f / 9;
            // Side margin growing with the aspect: 9:16 gives 3.2, 16:9 about 10.
            var h = (a * -16 + 9) * -0.35f + 3.2f;
            follow.bottom = HalfHeight;
            follow.top = Height - HalfHeight;
            follow.left = h;
            follow.right = Width - h;
        }

        var fog = SceneObject.FindObjectOfType<FogOfWarMesh>(includeInactive: true);
        if (fog == null) return;
        // Corners are created only for a childless fog; otherwise the ones it already references
        // are moved.
        if (fog.Owner.ChildCount == 0)
        {
            fog.tl = SceneObject.Create("tl", fog.Owner);
            fog.tr = SceneObject.Create("tr", fog.Owner);
            fog.bl = SceneObject.Create("bl", fog.Owner);
            fog.br = SceneObject.Create("br", fog.Owner);
        }
        if (fog.tl != null) fog.tl.Position = new Vector3(0, Height, -5);
        if (fog.tr != null) fog.tr.Position = new Vector3(Width, Height, -5);
        if (fog.bl != null) fog.bl.Position = new Vector3(0, 0, -5);
        if (fog.br != null) fog.br.Position = new Vector3(Width, 0, -5);
    }
}
