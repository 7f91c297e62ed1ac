/// <summary>The loading screens, the tutorial mask and the shared dialogs, in drawing order (later ones on top).</summary>
public static class SharedScreens
{
    private static readonly Color Veil = new(0, 0, 0, 0.5f);

    public static void Build(SceneObject root)
    {
        Loading(root);
        QuickLoad(root);
        Mask(root);
        ProcessAction(root);
        Fade(root);
        MessageBox(root);
        Waiting(root);
        TopTip(root);
        Toast(root);
    }

    /// <summary>Lets presses through a graphic that only informs: it never stands between the player and a button.</summary>
    private static void PassThrough(Graphic g) => g.RaycastTarget = false;

    private static void Loading(SceneObject root)
    {
        var s = root.Screen<UILoading>();
        s.Full("bg").With<UiImage>(i => i.Color = Color.black);
        s.Label("txt_loading", "", 28, 600, 40, 0, -460).Id(UILoading.IdText);
        s.Bar("sld_loading", 600, 20, 0, -520).Id(UILoading.IdBar);
    }

    private static void QuickLoad(SceneObject root)
    {
        var s = root.Screen<UIQuickLoad>();
        s.Full("bg").With<UiImage>(i => i.Color = Veil);
        s.Label("txt_load", "", 32, 300, 50).Id(UIQuickLoad.IdAnim).With<UIWaitAnim>();
    }

    private static void Mask(SceneObject root)
    {
        var s = root.Screen<UIMask>();
        var masks = s.Full("masks").Id(UIMask.IdMasks);
        var top = masks.Picture("top", 0, 0, color: Veil).Pivot(0.5f, 0);
        var right = masks.Picture("right", 0, 0, color: Veil).Pivot(0, 0.5f);
        var bottom = masks.Picture("bottom", 0, 0, color: Veil).Pivot(0.5f, 1);
        var left = masks.Picture("left", 0, 0, color: Veil).Pivot(1, 0.5f);
        masks.Params(null, top, right, bottom, left);
        // Only the veil panels take the pointer: the finger sits over the hole, and the hints never stop a press.
        s.Picture("tracing", 120, 120).Id(UIMask.IdTracing).With<UiImage>(PassThrough);
        s.Picture("finger", 80, 80).Id(UIMask.IdFinger).With<UiImage>(PassThrough);
        var tip = s.Picture("tip", 420, 120).Id(UIMask.IdTip).With<UiImage>(PassThrough);
        var tipText = tip.Label("txt_tip", "", 24, 400, 100).With<UiText>(PassThrough);
        tip.Params(tipText);
    }

    private static void ProcessAction(SceneObject root)
    {
        var s = root.Screen<UIProcessAction>();
        var frame = s.Picture("frame", 560, 160, 0, -300);
        frame.Bar("progress", 500, 24, 0, -30).Id(UIProcessAction.IdProgress);
        frame.Button("btn_cancel", "取消", 120, 50, 220, 40).Id(UIProcessAction.IdCancel);
        frame.Label("txt_content", "", 26, 400, 40, 0, 20).Id(UIProcessAction.IdText);
    }

    private static void Fade(SceneObject root)
    {
        var s = root.Screen<UIFade>();
        var img = s.Full("img_fade").With<UiImage>(i =>
        {
            i.Color = Color.black.WithAlpha(0);
            PassThrough(i);
        }).GetComponent<UiImage>()!;
        Anim(s, "WBW", img, 0, new TweenStep(1, 0.2f), new TweenStep(0, 0.2f));
        Anim(s, "BW", img, 1, new TweenStep(0, 0.5f));
        Anim(s, "WBWLong", img, 0, new TweenStep(1, 1f), new TweenStep(0, 1f));
    }

    private static void Anim(SceneObject s, string name, UiImage target, float from, params TweenStep[] steps)
        => s.Node(name).With<TweenAnimation>(a =>
        {
            a.Kind = TweenAnimationKind.Alpha;
            a.Target = target;
            a.From = from;
            a.Steps.AddRange(steps);
        });

    private static void MessageBox(SceneObject root)
    {
        var s = root.Screen<UIMessageBox>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 560, 360);
        frame.Label("txt_title", "", 32, 500, 44, 0, 140).Id(UIMessageBox.IdTitle);
        frame.Label("txt_content", "", 26, 500, 180, 0, 20).Id(UIMessageBox.IdContent);
        frame.Button("btn_left", "", 200, 70, -140, -130).Id(UIMessageBox.IdLeft);
        frame.Button("btn_mid", "", 200, 70, 0, -130).Id(UIMessageBox.IdMid);
        frame.Button("btn_right", "", 200, 70, 140, -130).Id(UIMessageBox.IdRight);
    }

    private static void Waiting(SceneObject root)
    {
        var s = root.Screen<UIWait>();
        var veil = s.Full("veil").With<UiImage>(i => i.Color = new Color(0, 0, 0, 0.01f));
        var text = veil.Label("txt_wait", "", 30, 300, 50).With<UIWaitAnim>();
        veil.Id(UIWait.IdVeil).Params(text);
    }

    private static void TopTip(SceneObject root)
    {
        var s = root.Screen<UITopTip>();
        var text = s.Label("txt_tip", "", 28, 600, 50, 0, 500).Id(UITopTip.IdText).With<UiText>(PassThrough);
        text.Picture("bg", 640, 60, color: Veil).With<UiImage>(PassThrough);
    }

    private static void Toast(SceneObject root)
    {
        var s = root.Screen<UIToast>();
        var hud = s.Node("hud", 600, 0, 0, 100).Id(UIToast.IdHud);
        var label = hud.Label("label", "", 28, 0, 0).With<UiText>(PassThrough).With<CanvasGroup>().With<ContentSizeFitter>().Hidden();
        hud.With<HUDPrefab>(h =>
        {
            h.prefab = label.GetComponent<UiText>();
            h.space = 4;
        });
    }
}
