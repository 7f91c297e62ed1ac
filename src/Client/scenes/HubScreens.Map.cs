/// <summary>The overview map: the destinations on a scrolling picture larger than the screen.</summary>
public static partial class HubScreens
{
    // Map id, place on the overview, and whether the widget shows its open and closed marks.
    private static readonly (int MapId, float X, float Y, bool Marks)[] Destinations =
    {
        (1, -300, 120, true), (2, 260, -80, true), (3, 600, 300, true), (201, -700, -320, false),
    };

    private static void MapOverview(SceneObject root)
    {
        var s = root.Screen<UIMap>();
        var view = s.Picture("scroll", 1280, 720).Id(UIMap.IdScroll).With<ScrollView>(v => v.Horizontal = true);
        var content = view.Picture("overview", 1920, 1136, color: new Color(0.3f, 0.5f, 0.3f, 1));
        // The content is a child of the view, so it can be assigned only after both exist. At 1920
        // by 1136 in a 1280 by 720 view, 640 of its width and 416 of its height are out of sight.
        view.GetComponent<ScrollView>()!.Content = content.Rect();
        var cities = content.Node("cities", 1920, 1136).Id(UIMap.IdCities);
        foreach (var (id, x, y, marks) in Destinations)
        {
            var city = cities.Node("city_" + id, 160, 100, x, y);
            var button = city.Picture("btn", 160, 100).With<PushButton>();
            var name = city.Label("Text", "", 24, 150, 36, 0, -30).NoRay();
            var list = new List<SceneObject> { name };
            // Both marks share one spot and start visible. A city without marks, such as 201, has
            // a list of one element, so check the length before reading index 1 or 2.
            if (marks)
            {
                list.Add(city.Picture("CanClick", 20, 20, 60, 30, new Color(0, 1, 0, 1)).NoRay());
                list.Add(city.Picture("CantClick", 20, 20, 60, 30, new Color(0.5f, 0.5f, 0.5f, 1)).NoRay());
            }
            // Params comes first because the UIParams that receives the map id is read from its
            // result.
            city.Params(button, list.ToArray()).GetComponent<UIParams>()!.IntParam = id;
        }
        // Made after the cities, so the hero is drawn over them, and inside the content, so it
        // scrolls along.
        content.Picture("img_hero", 60, 60).Id(UIMap.IdHero).NoRay();
        content.Node("fx_hero", 10, 10).Id(UIMap.IdEffect);
        s.Button("btn_close", "关闭", 120, 56, 560, 310).Id(UIMap.IdClose);
    }
}
