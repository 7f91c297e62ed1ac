using Engine;
using KelFramework;
using TestKit;
using Tests.Startup;

namespace Tests.Map;

/// <summary>The map scenes as they ship, loaded from their bundles before any map manager touches them.</summary>
[Collection(Collections.World)]
public sealed class ShippedMapScenesTests : IDisposable
{
    private readonly StartupWorld _w = new();

    public void Dispose() => _w.Dispose();

    private void Load(string scene)
    {
        var bundle = Mgrs.AssetMgr.LoadAsset(EAssetGroup.scenes, scene, null);
        _w.Until(() => bundle.IsDone, "the bundle of " + scene);
        _w.T.World.Scenes.Load(scene);
        _w.T.Frames(2);
    }

    [Fact]
    public void The_town_carries_a_bare_mesh_fog_of_256_texels_out_of_authoring_mode_and_the_wild_the_following_fog()
    {
        _w.Boot().UntilLogin();

        Load(MapScenes.Town);
        var fog = SceneObject.FindObjectOfType<FogOfWarMesh>()!;
        // Only the map setting's four corners hang under it: the scene itself gives the fog no child.
        Assert.Equal(["tl", "tr", "bl", "br"], fog.Owner.Children.Select(c => c.Name));
        Assert.Equal(new[] { fog.tl, fog.tr, fog.bl, fog.br }, fog.Owner.Children.Cast<SceneObject?>());
        Assert.Equal((256, false), (fog.TexSize, fog.isAutoCreate));
        Assert.Null(fog.Grid);      // nothing built from the authoring file at start
        Assert.Null(SceneObject.FindObjectOfType<FogOfWarMeshFollow>());

        Load(MapScenes.Wild);
        Assert.NotNull(SceneObject.FindObjectOfType<FogOfWarMeshFollow>());
        Assert.Null(SceneObject.FindObjectOfType<FogOfWarMesh>());
        Assert.Empty(_w.T.Errors);
    }
}
