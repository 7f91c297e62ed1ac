/*
 * Points a test world at a shipped root and pumps its frames through two waits in order, the
 * manifest first and then three bundles together.
 */
using Engine;
using KelFramework;

namespace TestKit;

public static class ShippedBundles
{
    /// <summary>The shipped bundles under <paramref name="root"/> as at start: manifest, head icons, effects, sounds.</summary>
    public static void Preload(TestWorld w, string root)
    {
        w.World.Platform.ShippedRoot = root;
        w.World.Platform.Runtime = RuntimePlatform.LinuxPlayer;
        var wait = Mgrs.AssetMgr.LoadAsync(null);
        w.PumpUntil(() => wait.IsDone, what: "the manifest");
        // All three loads start before the single wait, so they share its frame bound; a null
        // loader would throw inside that wait's condition.
        var loaders = new[]
        {
            AssetBundleStatic.PreloadAssetBundle(EAssetGroup.sprites, "head_icon"),
            AssetBundleStatic.PreloadAssetBundle(EAssetGroup.effects, "effects"),
            AssetBundleStatic.PreloadAssetBundle(EAssetGroup.sounds, "sounds"),
        };
        w.PumpUntil(() => loaders.All(l => l!.IsDone), what: "the preloaded bundles");
    }
}
