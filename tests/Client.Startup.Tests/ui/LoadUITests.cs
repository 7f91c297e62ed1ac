/*
 * Follows a screen that is missing from the scene through its whole life: loaded from a bundle,
 * registered with the UI manager, returned again on a second request and unloaded. The template,
 * the bundle and the screen class share one name, in lower case for the bundle. Bundles have to be
 * written to the shipped store before Ready is called, and the load then completes over pumped
 * frames.
 */
using Engine;
using KelFramework;
using TestKit;
using Tests.Assets;

namespace Tests.UI;

public sealed class UIBundled : UIBase
{
    /// <summary>
    /// Counts InitElements calls, so the test can tell that loading initialises the screen once.
    /// </summary>
    public int Inits;
    public override void InitElements() => Inits++;
}

[Collection(Collections.World)]
public class LoadUITests : IDisposable
{
    private readonly AssetWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_screen_not_in_the_scene_is_loaded_from_its_bundle_registered_once_and_unloaded()
    {
        // The position is deliberately not zero: the later check for zero then proves that loading
        // resets it under the manager.
        var template = new ObjectTemplate { Name = "UIBundled", Position = new System.Numerics.Vector3(5, 5, 0), Children = new[] { new ObjectTemplate { Name = "frame" } } };
        new BundleSet()
            .Add("uis", "uibundled", new BundleWriter().AddTemplate("uibundled", template).ToBytes(), "u1")
            .WriteTo(_t.Shipped);
        _t.Ready();
        var ui = new UiDriver(_t).Manager;

        UIBundled? got = null;
        ui.LoadUI<UIBundled>(s => got = s);
        _t.PumpUntil(() => got != null, what: "the bundled screen");
        Assert.Same(got, ui.GetUI<UIBundled>());
        Assert.Equal(1, got!.Inits);
        Assert.Same(ui.Owner, got.Owner.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, got.Owner.LocalPosition);
        Assert.NotNull(got.Owner.Find("frame"));

        UIBundled? again = null;
        // The screen is already registered, so the callback runs before LoadUI returns and no
        // pumping is needed.
        ui.LoadUI<UIBundled>(s => again = s);
        Assert.Same(got, again);

        ui.UnloadUI<UIBundled>();
        _t.Frame();
        Assert.Null(ui.GetUI<UIBundled>());
        Assert.False(got.Alive);
    }
}
