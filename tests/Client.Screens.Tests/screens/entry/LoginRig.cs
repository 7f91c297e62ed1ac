using Engine;
using KelFramework;
using LocalWorld;
using MsgDefine;
using TestKit;
using Tests.Startup;

namespace Tests.Entry;

/// <summary>
/// A fresh client booted to the login against the local services, played through its widgets: panels and their
/// named children, typing and presses as a player does them.
/// </summary>
public sealed class LoginRig : IDisposable
{
    public StartupWorld W { get; } = new();
    public UiDriver Ui { get; private set; } = null!;
    public TraceLog Trace { get; private set; } = null!;

    public TestWorld T => W.T;
    public LoopHttpService Http => W.Services.Http;
    public UILogin Login => Mgrs.UiMgr.GetUI<UILogin>()!;
    public UIServerSelect List => Login.serverPanel!;
    public UISelect Select => Mgrs.UiMgr.GetUI<UISelect>()!;
    public GameModel Game => Mgrs.ModelMgr.GetModel<GameModel>()!;
    public IReadOnlyList<(string Text, Color Color)> Toasts => W.Dialogs.Toasts;

    /// <summary>Boots to the login screen and lets the trace see the channel's calls.</summary>
    public LoginRig Boot()
    {
        W.Boot();
        W.UntilLogin();
        Ui = W.Dialogs.Driver;
        Trace = new TraceLog();
        TraceSdk.Install();
        return this;
    }

    public static bool Shown<T>() where T : UIBase => Mgrs.UiMgr.GetUI<T>()!.Owner.ActiveInHierarchy;

    public SceneObject Element(UIBase screen, int id) => Ui.Find(screen, id);

    /// <summary>A panel's named child.</summary>
    public SceneObject Part(int panel, string name)
        => Element(Login, panel).GetComponent<UIParams>()!.GetComponentFromList(name) ?? throw new InvalidOperationException($"panel {panel} has no {name}");

    public void Press(int panel, string name) => Ui.Click(Part(panel, name));

    public string Type(int panel, string name, string text) => Ui.Type(Part(panel, name), text);

    public InputField Field(int panel, string name) => Part(panel, name).GetComponent<InputField>()!;

    /// <summary>The login screen's element ids whose objects show, in id order.</summary>
    public int[] ShownPanels()
        => new[] { UILogin.IdChooser, UILogin.IdPhonePanel, UILogin.IdAccPanel, UILogin.IdRegPanel, UILogin.IdBack, UILogin.IdEnterPanel, UILogin.IdPhoneAuto, UILogin.IdServerList }
            .Where(id => Element(Login, id).ActiveInHierarchy).ToArray();

    public void Until(Func<bool> done, string what) => W.Until(done, what);

    /// <summary>Steps frames until no HTTP call of the client is under way: one sent by now has reached its service.</summary>
    public void UntilNoCall() => Until(() => W.Http.Pending == 0, "no call under way");

    /// <summary>Steps frames until the waiting indicator is down again.</summary>
    public void UntilAnswered() => Until(() => !W.Dialogs.WaitShown, "the answer");

    /// <summary>Chooser, account panel, the account typed and "btn_login" pressed; waits for the answer.</summary>
    public void LogIn(string account, string password)
    {
        if (Element(Login, UILogin.IdChooser).ActiveInHierarchy) Press(UILogin.IdChooser, "btn_accLoginMode");
        Type(UILogin.IdAccPanel, "ipf_account", account);
        Type(UILogin.IdAccPanel, "ipf_password", password);
        Press(UILogin.IdAccPanel, "btn_login");
        UntilAnswered();
    }

    /// <summary>Logs in and waits for the enter-game panel.</summary>
    public void LogInToServers(string account = "twohero1", string password = "return123")
    {
        LogIn(account, password);
        Until(() => Login.ServerChoiceOpen, "the enter-game panel");
        if (Shown<UINotice>()) Ui.Click(Element(Mgrs.UiMgr.GetUI<UINotice>()!, UINotice.IdConfirm));
    }

    /// <summary>Answers the game information with these servers (named "S{id}", ids from 1) and no notices.</summary>
    public List<dto_region> ScriptServers(int count, int lastRegionId, Action<dto_region>? each = null)
    {
        var reply = new S2c_GameInfo { lastRegionId = lastRegionId };
        for (var i = 1; i <= count; i++)
        {
            var s = new dto_region { Id = i, RegionName = "S" + i, IpV4 = "127.0.0.1", Port = W.Services.GamePort };
            each?.Invoke(s);
            reply.regoins.Add(s);
        }
        Http.LoginRule(S2c_GameInfo.Id, _ => LoopHttpReply.Bytes(reply.Pack()));
        return reply.regoins;
    }

    /// <summary>The server box's text and the indexes of the lights that show ("0", "" for none).</summary>
    public (string Text, string Lights) Box() => RegionShown(Element(Login, UILogin.IdServerBox).GetComponent<UIParams>()!);

    public static (string Text, string Lights) RegionShown(UIParams item)
        => (item.GetComponent<UiText>()!.Text, string.Join(",", item.ListParam.Select((l, i) => (l, i)).Where(x => x.l.ActiveSelf).Select(x => x.i)));

    /// <summary>Opens the server list by touching the server box.</summary>
    public void OpenList() => Ui.Click(Element(Login, UILogin.IdServerBox));

    /// <summary>The list's shown tabs in layout order: their selector and text.</summary>
    public (int Selector, string Text)[] Tabs()
        => Element(Login, UIServerSelect.IdTabs).Children.Where(c => c.ActiveSelf)
            .Select(c => (c.GetComponent<UIParams>()!.IntParam, c.GetComponent<UIParams>()!.GetComponentFromGameObject<UiText>()!.Text)).ToArray();

    public SceneObject Tab(string text)
        => Element(Login, UIServerSelect.IdTabs).Children.Single(c => c.ActiveSelf && c.GetComponent<UIParams>()!.GetComponentFromGameObject<UiText>()!.Text == text);

    /// <summary>The shown rows of the list, in order.</summary>
    public List<UIParams> Rows() => UIList.ShownRows(Element(Login, UIServerSelect.IdRows));

    public string[] RowTexts() => Rows().Select(r => r.GetComponent<UiText>()!.Text).ToArray();

    public void Dispose()
    {
        Trace?.Dispose();
        W.Dispose();
    }
}
