/// <summary>The tournament ladder window's layout: four fixed reward slots.</summary>
public static partial class ActivityScreens
{
    /// <summary>
    /// Fixes how many cells the loop below builds. The starting x of -165 there is worked out for
    /// four, so the two change together.
    /// </summary>
    public const int LadderSlots = 4;

    private static void WuLinDaHui(SceneObject root)
    {
        var s = root.Screen<UIWuLinDaHui>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 640, 460);
        frame.Label("txt_level", "", 30, 500, 44, 0, 190).Id(UIWuLinDaHui.IdLevel).NoRay();
        frame.Label("txt_advice", "", 22, 400, 32, 0, 130).Id(UIWuLinDaHui.IdAdvice).NoRay();
        frame.Label("txt_cost", "", 22, 400, 32, 0, 90).Id(UIWuLinDaHui.IdCost).NoRay();
        var awards = frame.Node("awards", 440, 100, 0, -10).Id(UIWuLinDaHui.IdAwards);
        // Names run from award0 to award3; the invariant culture keeps the digits independent of
        // the system's language.
        for (var i = 0; i < LadderSlots; i++)
        {
            var slot = awards.ItemCell("award" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), count: true);
            // The cell is created without a position and then moved. Steps of 110 give x -165,
            // -55, 55 and 165, centred on the row; for n slots the start would be -55 * (n - 1).
            slot.Rect().AnchoredPosition = new System.Numerics.Vector2(-165 + i * 110, 0);
        }
        frame.Button("btn_challenge", "挑战", 180, 64, -110, -160).Id(UIWuLinDaHui.IdChallenge);
        frame.Button("btn_cancel", "取消", 180, 64, 110, -160).Id(UIWuLinDaHui.IdCancel);
    }
}
