using System.Globalization;
using System.Numerics;

/// <summary>
/// The map items' template objects as data: "npc", "monster", "explorer" and "chuansong". The client adds their
/// components by this fixed table; the template gives only names, places and values.
/// </summary>
public static class MapItemTemplates
{
    public const string Npc = "npc";
    public const string Monster = "monster";
    public const string Explorer = "explorer";
    public const string Chuansong = "chuansong";
    public static readonly string[] Markers = { "mark_0", "mark_1", "mark_2" };

    /// <summary>A character: sprite, one-tile trigger area, name text as the object parameter, markers 0 to 2 and the title in the list.</summary>
    public static SceneObject CreateNpc(ObjectTemplate template)
    {
        var o = template.Instantiate();
        o.AddComponent<SpriteView>();
        AddArea(o);
        var ps = o.AddComponent<UIParams>();
        ps.ObjectParam = Text(o, "txt_name");
        foreach (var name in Markers)
        {
            var m = o.FindDeep(name) ?? SceneObject.Create(name, o);
            Sprite(m);
            ps.ListParam.Add(m);
        }
        ps.ListParam.Add(Text(o, MapItemNpcBase.TitleName).Owner);
        return o;
    }

    /// <summary>A monster: sprite, one-tile trigger area, the label's object as the object parameter.</summary>
    public static SceneObject CreateMonster(ObjectTemplate template)
    {
        var o = template.Instantiate();
        o.AddComponent<SpriteView>();
        AddArea(o);
        o.AddComponent<UIParams>().ObjectParam = Text(o, "txt_name").Owner;
        return o;
    }

    /// <summary>A portal with a model: sprite, its own trigger area, the name text as the object parameter.</summary>
    public static SceneObject CreateTranslate(ObjectTemplate template)
    {
        var o = template.Instantiate();
        Sprite(o);
        AddArea(o);
        o.AddComponent<UIParams>().ObjectParam = Text(o, "txt_name");
        return o;
    }

    /// <summary>The circle's effect: a sprite when the template names one.</summary>
    public static void DressEffect(SceneObject o) => Sprite(o);

    private static void AddArea(SceneObject o)
    {
        var values = o.GetComponent<TemplateValues>();
        var size = float.TryParse(values?.Get("size"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && float.IsFinite(s) ? s : MapLayers.Tile;
        var area = o.AddComponent<BoxShape>();
        area.Size = new Vector2(size, size);
        area.IsTrigger = true;
    }

    private static UiText Text(SceneObject o, string name)
    {
        var child = o.FindDeep(name) ?? SceneObject.Create(name, o);
        if (child.GetComponent<UiRect>() == null) child.AddComponent<UiRect>();
        return child.GetComponent<UiText>() ?? child.AddComponent<UiText>();
    }

    private static void Sprite(SceneObject o)
    {
        var view = o.GetComponent<SpriteView>() ?? o.AddComponent<SpriteView>();
        var name = o.GetComponent<TemplateValues>()?.Get("sprite") ?? "";
        if (name.Length > 0 && AssetBundleStatic.IsLoaded(StringGlobal.AssetIcon))
            view.Sprite = AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, name);
    }
}
