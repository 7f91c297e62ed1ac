/// <summary>
/// The fight screen, as far as the battle drives it so far: the two panels, the background, the hero's ten
/// slots, the battle log and the run-away control. The hero's turn is announced by <see cref="SkillStarted"/>;
/// whoever picks the skills hands them to <c>leftPlayer.CastSkill</c>.
/// </summary>
public sealed class UICombat : UIBase
{
    public const int IdRun = 100;
    public const int MaxLines = 30;

    private static UICombat? _instance;

    static UICombat() => World.AddStaticReset(() => _instance = null);

    public static UICombat? Instance => _instance is { Alive: true } ? _instance : null;

    public PlayerUI? leftPlayer;
    public PlayerUI? rightPlayer;
    public Skill?[] haveSkill = Array.Empty<Skill?>();

    private readonly List<string> _lines = new();

    public object? Background { get; private set; }

    /// <summary>The hero's gauge filled: its skills are awaited.</summary>
    public event Action<UICombat>? SkillStarted;

    public IReadOnlyList<string> BattleLines => _lines;

    public override void InitElements()
    {
        _instance = this;
        leftPlayer = Owner.Find("left")?.GetComponent<PlayerUI>();
        rightPlayer = Owner.Find("right")?.GetComponent<PlayerUI>();
        var run = Element(IdRun);
        if (run != null) run.OnClick.OnPointerClickEvent += _ => Run();
    }

    public void SetCombatBG(object? sprite) => Background = sprite;

    public void SetEquipSkills(Skill?[] skills) => haveSkill = skills;

    public void SkillStart() => SkillStarted?.Invoke(this);

    /// <summary>Adds a line to the log; past 30 lines the oldest goes.</summary>
    public void SetBattleText(string text)
    {
        if (_lines.Count >= MaxLines) _lines.RemoveAt(0);
        _lines.Add(text);
    }

    public override void PreShowWindow() => _lines.Clear();

    /// <summary>The run-away control: the battle is left and the defeat screen shows its escape form.</summary>
    public void Run()
    {
        BattleManagerBase.Current?.RunAway();
        var failure = Mgrs.UiMgr.GetUI<UIFailure>();
        if (failure == null) return;
        failure.ViewData["type"] = (int)UIFailure.EUIFailureType.escape;
        failure.OpenWindow(null);
    }
}
