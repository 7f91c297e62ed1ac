/// <summary>The login screen's panels and its server list.</summary>
public static partial class EntryScreens
{
    /// <summary>The status lights of a server box or row, light i for status i.</summary>
    private static readonly Color[] Lights =
    {
        new(0.2f, 0.9f, 0.2f), new(1f, 0.7f, 0.1f), new(0.6f, 0.6f, 0.6f), new(0.9f, 0.2f, 0.2f),
    };

    /// <summary>
    /// The other panels, the back button and the server list are all built Hidden, so only the
    /// version label and the login mode chooser start unhidden. The controls inside a panel get no
    /// Id. They go to Params by position after a null first argument, so inserting one in the
    /// middle shifts the index of those behind it.
    /// </summary>
    private static void Login(SceneObject root)
    {
        var s = root.Screen<UILogin>();
        s.Label("txt_version", "", 20, 200, 30, 520, -330).Id(UILogin.IdVersion).PassThrough();

        var chooser = s.Picture("loginPanel", 500, 420).Id(UILogin.IdChooser);
        chooser.Params(null,
            chooser.Button("btn_phoneLoginMode", "手机登录", 320, 70, 0, 120),
            chooser.Button("btn_wxLoginMode", "微信登录", 320, 70, 0, 0),
            chooser.Button("btn_accLoginMode", "账号登录", 320, 70, 0, -120));

        var phone = s.Picture("phoneLoginPanel", 560, 520).Id(UILogin.IdPhonePanel).Hidden();
        // btn_getCode and txt_reget have the same size and place, 150 by 56 at (170, 180). The
        // label comes later, so it is drawn over the button, and PassThrough keeps it from taking
        // the button's presses.
        phone.Params(null,
            phone.Field("ipf_phoneNumber", hint: "请输入手机号", w: 300, x: -70, y: 180),
            phone.Button("btn_getCode", "获取验证码", 150, 56, 170, 180),
            phone.Label("txt_reget", "", 22, 150, 56, 170, 180).PassThrough().Hidden(),
            phone.Field("ipf_verifyCode", hint: "请输入验证码", y: 90),
            phone.Field("ipf_phonePwd", InputKind.Password, "请输入密码", y: 0),
            phone.Field("ipf_phonePwdR", InputKind.Password, "请再次输入密码", y: -90),
            phone.Button("btn_login", "登录", 200, 64, -120, -200),
            phone.Button("btn_return", "返回", 200, 64, 120, -200));

        var account = s.Picture("accLoginPanel", 560, 420).Id(UILogin.IdAccPanel).Hidden();
        account.Params(null,
            account.Field("ipf_account", hint: "请输入账号", y: 100),
            account.Field("ipf_password", InputKind.Password, "请输入密码", y: 10),
            account.Button("btn_login", "登录", 200, 64, -120, -120),
            account.Button("btn_register", "注册", 200, 64, 120, -120));

        var register = s.Picture("accRegPanel", 560, 460).Id(UILogin.IdRegPanel).Hidden();
        // ipf_account and ipf_password are also names in accLoginPanel, so a field name identifies
        // a control only together with its panel.
        register.Params(null,
            register.Field("ipf_account", hint: "请输入账号", y: 140),
            register.Field("ipf_password", InputKind.Password, "请输入密码", y: 50),
            register.Field("ipf_passwordComfirm", InputKind.Password, "请再次输入密码", y: -40),
            register.Button("btn_confirm", "注册", 200, 64, -120, -160),
            register.Button("btn_cancel", "取消", 200, 64, 120, -160));

        s.Button("btn_back", "返回", 140, 60, -540, 300).Id(UILogin.IdBack).Hidden();

        var enter = s.Node("enterGamePanel", 600, 400).Id(UILogin.IdEnterPanel).Hidden();
        var box = enter.Label("curServer", "", 28, 420, 60, 0, 40).Id(UILogin.IdServerBox);
        // The box is 420 wide and reaches x 210, so the lights, 20 wide around x 240, sit just
        // outside its right edge.
        box.Params(null, StatusLights(box, 240));
        enter.Params(null,
            enter.Button("btn_notice", "公告", 140, 56, 220, 150),
            enter.Button("btn_enterGame", "进入游戏", 260, 76, 0, -100));

        var phoneAuto = s.Picture("phoneAutoPanel", 560, 420).Id(UILogin.IdPhoneAuto).Hidden();
        // Login is the last argument and stands on the right here, while in the phone and account
        // panels it stands on the left, ahead of the second button.
        phoneAuto.Params(null,
            phoneAuto.Field("ipf_phoneNum", hint: "请输入手机号", y: 100),
            phoneAuto.Field("ipf_phonePwd", InputKind.Password, "请输入密码", y: 10),
            phoneAuto.Button("btn_changePhone", "设置密码", 200, 64, -120, -120),
            phoneAuto.Button("btn_login", "登录", 200, 64, 120, -120));

        // Built last, so the list is drawn above the panels it covers.
        ServerList(s);
    }

    /// <summary>
    /// Makes one light per entry of Lights, all on the same spot and all hidden, so showing a
    /// status means showing one light and hiding the rest. The array index is the status: with
    /// status 2, element 2 is the grey light.
    /// </summary>
    private static SceneObject[] StatusLights(SceneObject owner, float x)
    {
        var lights = new SceneObject[Lights.Length];
        for (var i = 0; i < lights.Length; i++)
            lights[i] = owner.Picture("light" + i, 20, 20, x, 0, Lights[i]).PassThrough().Hidden();
        return lights;
    }

    // Over the enter-game panel: the tabs down the left, the rows of the chosen tab beside them.
    private static void ServerList(SceneObject login)
    {
        var list = login.Full("serverList").Id(UILogin.IdServerList).With<UIServerSelect>().Hidden();
        list.Full("veil").With<UiImage>(i => i.Color = Veil);
        var frame = list.Picture("frame", 960, 660);
        frame.Button("btn_close", "关闭", 100, 44, -380, 300).Id(UIServerSelect.IdClose);

        // The node has no height and its pivot is at the top, so y 260 is the upper edge and the
        // tabs stack downwards from there. Each takes 46 plus 6 spacing, 52 in all.
        var tabs = frame.Node("togglePanel", 200, 0, -360, 260).Pivot(0.5f, 1).Id(UIServerSelect.IdTabs)
            .With<UIToggleGroup>()
            .With<VerticalLayoutGroup>(g => g.Spacing = 6);
        Tab(tabs, "toggleItem", "推荐服务器", UIServerSelect.RecommendedTab);
        Tab(tabs, "toggleLast", "上次登录", UIServerSelect.LastTab).Id(UIServerSelect.IdLastTab);

        // Also hung from its top edge. At 640 wide around x 110 the rows span -210 to 430, clear
        // of the tabs, which end at -260.
        var rows = frame.Node("serverPanel", 640, 0, 110, 300).Pivot(0.5f, 1).Id(UIServerSelect.IdRows)
            .With<VerticalLayoutGroup>(g => g.Spacing = 2);
        var row = rows.Label("serverItem", "", 22, 640, 28);
        // A row reaches x 320, so at x 290 the lights lie inside its right end.
        row.Params(null, StatusLights(row, 290));
    }

    /// <summary>
    /// The tab picture takes the press, since highlight and text both pass it through. The
    /// highlight is made before the text so that it lies behind it. The selector in IntParam tells
    /// the tabs apart, and GameObjectParam leads to the text.
    /// </summary>
    private static SceneObject Tab(SceneObject tabs, string name, string label, int selector)
    {
        var tab = tabs.Picture(name, 190, 46);
        var on = tab.Picture("img_on", 190, 46, color: new Color(1, 0.8f, 0.2f, 0.5f)).PassThrough().Hidden();
        var text = tab.Label("txt_tab", label, 22, 180, 46).PassThrough();
        tab.With<UIToggle>(t => t.activityGameObject = on.Rect());
        tab.With<UIParams>(p =>
        {
            p.IntParam = selector;
            p.GameObjectParam = text;
        });
        return tab;
    }
}
