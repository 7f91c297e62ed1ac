using System.Globalization;

/// <summary>
/// One battler's panel on the fight screen. For now it keeps what it was asked to show (name, icon, hp, move,
/// model, animations, floating numbers, buff icons, effects), so the battle can be followed and checked.
/// </summary>
public sealed class PlayerUI : Component
{
    public const int BuffSlots = 8;

    public BattleBase? player;
    public SceneObject? effectPoint;

    private readonly int[] _buffSlots = new int[BuffSlots];

    public string ShownName { get; private set; } = "";
    public string Icon { get; private set; } = "";
    public string HpText { get; private set; } = "";
    public float HpFill { get; private set; }
    public float Move { get; private set; }
    public string Model { get; private set; } = "";
    public List<string> Anims { get; } = new();
    public List<string> Floats { get; } = new();
    public List<string> Effects { get; } = new();

    /// <summary>The buff uids shown, slot by slot (0: free).</summary>
    public IReadOnlyList<int> BuffIcons => _buffSlots;

    public void SetName(string name) => ShownName = name;

    public void SetPlayerIcon(string name) => Icon = name;

    public void SetHp(float curHp, float maxHp)
    {
        HpText = string.Format(CultureInfo.InvariantCulture, "{0:f0}/{1:f0}", curHp, maxHp);
        HpFill = maxHp > 0 ? curHp / maxHp : 0;
    }

    public void SetMove(float move) => Move = move;

    public void SetModel(string name)
    {
        Model = name;
        Anims.Add("idle");
    }

    public void PlayAnim(string name) => Anims.Add(name);

    public void Die() => Anims.Add("die");

    /// <summary>A copy of the effect template under the effect point; logged when the effects bundle has none of that name.</summary>
    public void PlayEffect(string name)
    {
        var template = AssetBundleStatic.GetAsset<ObjectTemplate>("effects", name);
        if (template == null)
        {
            Log.Error("effect not found name=" + name);
            return;
        }
        PlayEffect(template);
    }

    public void PlayEffect(ObjectTemplate template)
    {
        var copy = template.Instantiate(effectPoint ?? Owner);
        copy.LocalPosition = System.Numerics.Vector3.Zero;
        // An effect plays out and goes: without this every release would leave its copy under the panel.
        var life = float.TryParse(copy.GetComponent<TemplateValues>()?.Get("lifetime"), NumberStyles.Float, CultureInfo.InvariantCulture, out var l) && l > 0 ? l : 1f;
        SceneObject.Destroy(copy, life);
        Effects.Add(template.Name);
    }

    public void Hurt(float curHp, float maxHp, float damage, bool isAnim) => Hit(curHp, maxHp, "-", damage, isAnim);

    public void Crit(float curHp, float maxHp, float damage, bool isAnim) => Hit(curHp, maxHp, "暴击-", damage, isAnim);

    private void Hit(float curHp, float maxHp, string mark, float damage, bool isAnim)
    {
        if (isAnim) Anims.Add("hurt");
        SetHp(curHp, maxHp);
        Floats.Add(mark + damage.ToString("f0", CultureInfo.InvariantCulture));
    }

    public void Heal(float curHp, float maxHp, float addHp)
    {
        SetHp(curHp, maxHp);
        Floats.Add("+" + addHp.ToString("f0", CultureInfo.InvariantCulture));
    }

    public void AddBuff(int Uid, BuffTemplate buff)
    {
        int slot = Array.IndexOf(_buffSlots, 0);
        if (slot < 0) return;
        _buffSlots[slot] = Uid;
        if (buff.IsOnThisEffect != 0 || player == null) return;
        string text;
        if (player.Camp == Ecamp.self)
            text = buff.IsDeBuff != 0
                ? "<color=#00ff00>您</color>受到负面状态<color=#ff0000>" + buff.Name + "</color>"
                : "<color=#00ff00>您</color>获得正面状态<color=#00ff00>" + buff.Name + "</color>";
        else
        {
            var who = PlayerText.Sanitize(player.NickName);
            text = buff.IsDeBuff != 0
                ? "<color=#ff0000>" + who + "</color>受到负面状态<color=#ff0000>" + buff.Name + "</color>"
                : "<color=#ff0000>" + who + "</color>获得正面状态<color=#00ff00>" + buff.Name + "</color>";
        }
        UICombat.Instance?.SetBattleText(text);
    }

    public void RemoveBuff(int Uid)
    {
        for (int i = 0; i < _buffSlots.Length; i++) if (_buffSlots[i] == Uid) _buffSlots[i] = 0;
    }

    public void ClearBuff() => Array.Clear(_buffSlots);

    /// <summary>Hands the chosen skills to the panel's battler.</summary>
    public void CastSkill(List<Skill?> skills) => player?.ReleaseSkill(skills);
}
