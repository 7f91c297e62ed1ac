/// <summary>
/// Role creation: opened with an integer, 0 from the enter-game reply (no way back) or 1 from role choice (a back
/// button). A sex, an origin among the role rows of that sex, and a name typed or drawn from the name tables.
/// </summary>
public sealed class UICreate : UIBase
{
    public const int IdMan = 100, IdWoman = 101, IdOrigins = 102, IdFirstOrigin = 103, IdName = 104, IdRandom = 105,
        IdCreate = 106, IdBack = 107;

    public const int Man = 0, Woman = 1;

    public int sex;
    public RoleTemplate? selectRoleTemplate;
    public List<UIParams> selections = new();

    private Switch? _man;
    private InputField? _name;
    private SceneObject? _origins, _back;

    public bool CanGoBack { get; private set; }

    /// <summary>The name the field holds.</summary>
    public string NameText => _name?.Text ?? "";

    public override void InitElements()
    {
        _man = Element<Switch>(IdMan);
        OnSex(_man, Man);
        OnSex(Element<Switch>(IdWoman), Woman);
        _origins = Element(IdOrigins)?.Owner;
        if (Element<UIParams>(IdFirstOrigin) is { } first)
        {
            selections.Add(first);
            OnOrigin(first);
        }
        _name = Element<InputField>(IdName);
        if (_name != null) _name.OnValidateInput = NameRules.Filter;
        OnClick(IdRandom, RandomName);
        OnClick(IdCreate, CreateNamed);
        _back = Element(IdBack)?.Owner;
        OnClick(IdBack, Back);
    }

    private void OnSex(Switch? toggle, int which)
    {
        if (toggle == null) return;
        toggle.Changed += on =>
        {
            if (on) ShowSex(which);
        };
    }

    private void OnOrigin(UIParams item)
    {
        if (item.GetComponent<Switch>() is not { } toggle) return;
        toggle.Changed += on =>
        {
            if (on && item.ObjectParam is RoleTemplate row) selectRoleTemplate = row;
        };
    }

    public override void PreShowWindow()
    {
        CanGoBack = ViewModel is int back && back != 0;
        SetVisible(true);
        _name?.Clear();
        // The toggle's event shows the man's origins; set them here too when it is already on.
        ShowSex(Man);
        if (_man != null) _man.IsOn = true;
        RandomName();
        _back?.SetActive(CanGoBack);
    }

    /// <summary>Sets the sex and shows its origins, the first one chosen; the name stays.</summary>
    public void ShowSex(int which)
    {
        sex = which;
        var rows = Mgrs.TableMgr.FindAll<RoleTemplate>(r => r.Sex == which);
        if (_origins != null && selections.Count > 0 && selections.Count < rows.Count)
            UITools.CreateChildInLayout<UIParams>(_origins, selections[0].Owner, rows.Count - selections.Count, item =>
            {
                selections.Add(item);
                OnOrigin(item);
            });
        for (var i = 0; i < selections.Count; i++)
        {
            var item = selections[i];
            var shown = i < rows.Count;
            item.Owner.SetActive(shown);
            item.ObjectParam = shown ? rows[i] : null;
            if (shown && item.GetComponentFromGameObject<UiImage>() is { } portrait) portrait.Sprite = UISelect.Portrait(rows[i].HeadIcon);
        }
        selectRoleTemplate = null;
        if (rows.Count == 0)
        {
            Log.Warn("role creation: no origin of sex " + which);
            return;
        }
        selectRoleTemplate = rows[0];
        selections[0].GetComponent<Switch>()?.IsOn = true;
    }

    /// <summary>A surname and two forename parts of the current sex, each drawn uniformly, into the name field.</summary>
    public void RandomName()
    {
        var first = sex == Woman ? NameTables.forenameList_woman_0 : NameTables.forenameList_man_0;
        var second = sex == Woman ? NameTables.forenameList_woman_1 : NameTables.forenameList_man_1;
        var name = Draw(NameTables.surnameList) + Draw(first) + Draw(second);
        if (_name != null) _name.Text = name;
    }

    private static string Draw(IReadOnlyList<string> table) => table[World.Require().Random.Int(0, table.Count)];

    // The create button: the name rules, then the request for the chosen origin.
    private void CreateNamed()
    {
        var refused = NameRules.Check(NameText);
        if (refused != null)
        {
            UIToast.CreateHUD(refused, Color.red);
            return;
        }
        if (selectRoleTemplate == null)
        {
            Log.Warn("role creation: no origin chosen, nothing sent");
            return;
        }
        Create(selectRoleTemplate.BornType, sex, NameText);
    }

    /// <summary>Asks the server to create the role.</summary>
    public void Create(int bornType, int sex, string name) => GameGlobal.GameNet.CreateRole(bornType, sex, name);

    private void Back()
    {
        CloseWindow();
        Mgrs.UiMgr.GetUI<UISelect>()?.OpenWindow(null);
    }
}
