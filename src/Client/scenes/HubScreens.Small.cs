/// <summary>The hub's small screens: settings, help and renaming.</summary>
public static partial class HubScreens
{
    /// <summary>
    /// Shared by the other parts of this class as the backing of screens that dim what is behind
    /// them.
    /// </summary>
    private static readonly Color Veil = new(0, 0, 0, 0.5f);

    private static void Setting(SceneObject root)
    {
        var s = root.Screen<UISetting>();
        s.With<UiImage>(i => i.Color = Veil);
        var view = s.Picture("scroll", 800, 520, 0, 0).Id(UISetting.IdScroll).With<ScrollView>();
        // The content is 640 tall in a view of 520, so 120 of it is reached by scrolling. Its
        // pivot at the top keeps the upper edge fixed if the height changes.
        var content = view.Node("content", 800, 640).Pivot(0.5f, 1);
        view.GetComponent<ScrollView>()!.Content = content.Rect();
        content.Label("txt_music", "音乐", 26, 120, 40, -300, -60);
        content.Slider("sld_music", 400, 60, -60).Id(UISetting.IdMusic);
        content.Label("txt_sound", "音效", 26, 120, 40, -300, -140);
        content.Slider("sld_sound", 400, 60, -140).Id(UISetting.IdSound);
        content.Button("btn_switch", "切换账号", 220, 64, -240, -260).Id(UISetting.IdSwitch);
        content.Button("btn_notice", "公告", 220, 64, 0, -260).Id(UISetting.IdNotice);
        content.Button("btn_born", "回到出生点", 220, 64, 240, -260).Id(UISetting.IdBorn);
        // Attached to the screen and not to the content, so it stays in place while the settings
        // scroll.
        s.Button("btn_close", "关闭", 120, 56, 420, 280).Id(UISetting.IdClose);
    }

    private static void Help(SceneObject root)
    {
        var s = root.Screen<UIHelp>();
        s.With<UiImage>(i => i.Color = Veil);
        var tabs = s.Node("tabs", 220, 520, -420, 0).Id(UIHelp.IdTabs)
            .With<SwitchGroup>()
            .With<VerticalLayoutGroup>(l => l.Spacing = 8);
        // The group is passed by hand, and GetComponent finds it because the tabs node received
        // its SwitchGroup above.
        var tab = tabs.Picture("tab", 200, 60).With<Switch>(t => t.Group = tabs.GetComponent<SwitchGroup>());
        var title = tab.Label("txt_name", "", 24, 190, 50);
        // Without this the title, which covers nearly the whole tab, would catch the press meant
        // for the tab's Switch.
        title.GetComponent<UiText>()!.RaycastTarget = false;
        tab.Params(title);
        var scroll = s.Picture("scroll", 720, 520, 100, 0).Id(UIHelp.IdScroll).With<ScrollView>();
        // The label is itself the scrolled content. With the pivot at its top, a longer text grows
        // downwards from the first line.
        var text = scroll.Label("txt_help", "", 24, 700, 520).Pivot(0.5f, 1).Id(UIHelp.IdText);
        scroll.GetComponent<ScrollView>()!.Content = text.Rect();
        s.Button("btn_close", "关闭", 120, 56, 420, 300).Id(UIHelp.IdClose);
    }

    private static void ChangeName(SceneObject root)
    {
        var s = root.Screen<UIChangeName>();
        s.With<UiImage>(i => i.Color = Veil);
        var frame = s.Picture("frame", 600, 340);
        frame.Label("txt_title", "修改角色名", 30, 500, 44, 0, 120).GetComponent<UiText>()!.RaycastTarget = false;
        var name = frame.Field("ipf_name", hint: "请输入新的角色名", w: 360, h: 56, y: 20).Id(UIChangeName.IdName);
        // Ties the field to the size used for names at role creation. It throws if Field has made
        // no InputField or no text component.
        name.GetComponent<InputField>()!.TextComponent!.FontSize = NameRules.FontSize;
        frame.Button("btn_confirm", "确定", 180, 64, -120, -110).Id(UIChangeName.IdConfirm);
        frame.Button("btn_cancel", "取消", 180, 64, 120, -110).Id(UIChangeName.IdCancel);
    }
}
