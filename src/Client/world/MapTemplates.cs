/*
 * Turns loaded bundle templates into scene objects by instantiating them and adding components in
 * code, with TemplateValues supplying the few settings that vary. MapManager.CreateHero calls
 * CreateHero, then fetches the Hero component and runs its Init with the start position. Effect
 * and icon bundles are only consulted if already loaded; nothing here starts a load.
 */
using System.Globalization;

/// <summary>
/// The world map's templates as data: the client adds their components by this fixed table, never by a name
/// the bundle gives.
/// </summary>
public static class MapTemplates
{
    public const string MainHero = "mainhero";
    public const string ClickEffect = "eff_click";
    public const float DefaultHeroRadius = 0.4f;

    /// <summary>The hero avatar: body sprite, marked collider, texts, floating texts, avatar and controller.</summary>
    public static SceneObject CreateHero(ObjectTemplate template)
    {
        MapLayers.Define();
        var o = template.Instantiate();
        var values = o.GetComponent<TemplateValues>()!;
        o.AddComponent<SpriteView>();
        // A radius that is unparsable, zero, negative or not finite falls back to 0.4; the
        // invariant culture keeps "0.5" from depending on the device's locale.
        var radius = float.TryParse(values.Get("radius"), NumberStyles.Float, CultureInfo.InvariantCulture, out var r) && r > 0 && float.IsFinite(r) ? r : DefaultHeroRadius;
        o.AddComponent<CircleShape>().Radius = radius;
        o.AddComponent<MovingBody>();
        var ps = o.AddComponent<UIParams>();
        foreach (var name in new[] { "txt_name", "txt_title", "Hurt" })
        {
            // Reuses the template's child where it has one and creates it otherwise, so ListParam
            // ends up holding all three, in this order.
            var child = o.FindDeep(name) ?? SceneObject.Create(name, o);
            if (name == "Hurt") AddHud(child);
            else
            {
                if (child.GetComponent<UiRect>() == null) child.AddComponent<UiRect>();
                if (child.GetComponent<UiText>() == null) child.AddComponent<UiText>();
            }
            ps.ListParam.Add(child);
        }
        // Without a name or a loaded effect bundle, ObjectParam is left unset and the hero is
        // still built.
        var kill = values.Get("killEffect");
        if (kill.Length > 0 && AssetBundleStatic.IsLoaded(StringGlobal.AssetEffect))
            ps.ObjectParam = AssetBundleStatic.GetAsset<ObjectTemplate>(StringGlobal.AssetEffect, kill);
        o.AddComponent<PathSeeker>();
        o.AddComponent<Hero>();
        o.AddComponent<HeroCtrl>();
        return o;
    }

    /// <summary>
    /// The label stays inactive because it serves as the pattern HUDPrefab refers to, not as a
    /// visible text.
    /// </summary>
    private static void AddHud(SceneObject o)
    {
        if (o.GetComponent<UiRect>() == null) o.AddComponent<UiRect>();
        var label = SceneObject.Create("label", o);
        label.AddComponent<UiRect>();
        var text = label.AddComponent<UiText>();
        label.AddComponent<CanvasGroup>();
        label.SetActive(false);
        o.AddComponent<HUDPrefab>().prefab = text;
    }

    /// <summary>The tap marker: a sprite at the tapped point.</summary>
    public static SceneObject CreateClickEffect(ObjectTemplate template)
    {
        var o = template.Instantiate();
        var view = o.AddComponent<SpriteView>();
        var sprite = o.GetComponent<TemplateValues>()!.Get("sprite");
        // With no sprite name or no loaded icon bundle the marker is returned without a picture.
        if (sprite.Length > 0 && AssetBundleStatic.IsLoaded(StringGlobal.AssetIcon))
            view.Sprite = AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, sprite);
        return o;
    }
}
