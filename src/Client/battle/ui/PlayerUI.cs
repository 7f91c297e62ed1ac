/*
 * Draws one battler's state and holds no battle rules: hp, damage and buffs arrive as finished
 * values from the caller. Bind must run first, since it finds the widgets, the models and the buff
 * slots; SetModel then picks the model that PlayAnim drives. Hurt, Crit and Heal pass through
 * SetHp and Float, so bar, text and floating number change together. Widgets that were not found
 * stay null and are skipped, while the animation and float lists still record the request.
 */
using System.Globalization;

/// <summary>
/// One battler's panel on the fight screen: name, icon, hp and move bars, buff icons, the battler's model,
/// effects and floating numbers. It also keeps the floating texts and animations it was asked for, which a
/// preview or a test reads.
/// </summary>
public sealed class PlayerUI : Component
{
    public UiText? txt_name;
    public UiText? txt_hp;
    public UiImage? playerIcon;
    public UiImage? sld_hp;
    public UiImage? sld_move;
    public List<BuffUI> buffs = new();
    public List<AnimatedModel> anims = new();
    public SceneObject? modelPoint;
    public SceneObject? effectPoint;
    public HUDPrefab? hud_hurt;
    public HUDPrefab? hud_crit;
    public HUDPrefab? hud_heal;
    public AnimatedModel? anim;
    /// <summary>
    /// Not set by Bind. While it is null, AddBuff writes no battle text and CastSkill does nothing.
    /// </summary>
    public BattleBase? player;

    public string ShownName => txt_name?.Text ?? "";
    public string HpText => txt_hp?.Text ?? "";
    public float HpFill => sld_hp?.FillAmount ?? 0;
    public float Move => sld_move?.FillAmount ?? 0;
    public string Model => anim?.Name ?? "";
    public string Icon => playerIcon?.Sprite?.Name ?? "";
    /// <summary>
    /// Holds requested names, including those asked for while no model is shown.
    /// </summary>
    public List<string> Anims { get; } = new();
    public List<string> Floats { get; } = new();
    public List<string> Effects { get; } = new();

    /// <summary>The buff uids shown, slot by slot (0: free).</summary>
    public IReadOnlyList<int> BuffIcons => buffs.Select(b => b.id).ToList();

    /// <summary>Finds the panel's widgets by the element ids of its side (offset 0 left, 10 right).</summary>
    public void Bind(Func<int, SceneObject?> element, int offset, int iconId)
    {
        // The two sides use the same layout ten ids apart: the hp bar is 102 on the left and 112
        // on the right. The icon has an id of its own.
        txt_name = element(100 + offset)?.GetComponent<UiText>();
        txt_hp = element(101 + offset)?.GetComponent<UiText>();
        sld_hp = element(102 + offset)?.GetComponent<UiImage>();
        sld_move = element(103 + offset)?.GetComponent<UiImage>();
        modelPoint = element(104 + offset);
        effectPoint = element(105 + offset);
        hud_hurt = element(106 + offset)?.GetComponent<HUDPrefab>();
        hud_crit = element(107 + offset)?.GetComponent<HUDPrefab>();
        hud_heal = element(108 + offset)?.GetComponent<HUDPrefab>();
        playerIcon = element(iconId)?.GetComponent<UiImage>();
        // Takes the children that are active now. SetModel later switches models off, so a second
        // Bind would miss the hidden ones.
        if (modelPoint != null)
            anims = modelPoint.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<AnimatedModel>()).OfType<AnimatedModel>().ToList();
        // The search includes inactive images because free slots are hidden, and leaves out the
        // box's own image, which is no slot. Slots are appended to buffs, so binding twice would
        // list them twice.
        var box = element(109 + offset);
        if (box != null)
            foreach (var img in box.GetComponentsInChildren<UiImage>(true))
                if (img.Owner != box) buffs.Add(new BuffUI { img_icon = img });
    }

    public void SetName(string name)
    {
        if (txt_name != null) txt_name.Text = name;
    }

    public void SetPlayerIcon(string name)
    {
        if (playerIcon != null) playerIcon.Sprite = AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, name);
    }

    public void SetHp(float curHp, float maxHp)
    {
        if (txt_hp != null) txt_hp.Text = string.Format(CultureInfo.InvariantCulture, "{0:f0}/{1:f0}", curHp, maxHp);
        // 50 of 200 fills 0.25; a maximum of 0 shows an empty bar instead of dividing by zero.
        if (sld_hp != null) sld_hp.FillAmount = maxHp > 0 ? curHp / maxHp : 0;
    }

    public void SetMove(float move)
    {
        if (sld_move != null) sld_move.FillAmount = move;
    }

    /// <summary>Shows the model named so and hides the others, then plays "idle".</summary>
    public void SetModel(string name)
    {
        // Cleared first, so an unknown name hides all the models and leaves none to play, rather
        // than keeping the old one as target.
        anim = null;
        foreach (var m in anims)
        {
            bool mine = m.Name == name;
            m.Owner.SetActive(mine);
            if (mine) anim = m;
        }
        if (anim == null) Log.Warn("battle model not found name=" + name);
        PlayAnim("idle");
    }

    public void PlayAnim(string name)
    {
        Anims.Add(name);
        anim?.Play(name, 0);
    }

    public void Die() => PlayAnim("die");

    /// <summary>A copy of the effect template under the effect point; logged when the effects bundle has none of that name.</summary>
    public void PlayEffect(string name)
    {
        // Only the asset lookup is done here; the overload below makes the copy, so a missing
        // effect adds nothing to Effects.
        var template = AssetBundleStatic.GetAsset<ObjectTemplate>(StringGlobal.AssetEffect, name);
        if (template == null)
        {
            Log.Error("effect not found name=" + name);
            return;
        }
        PlayEffect(template);
    }

    public void PlayEffect(ObjectTemplate template)
    {
        // Without an effect point the copy hangs under the panel itself. The local transform is
        // then reset, so the parent alone decides where it appears.
        var copy = template.Instantiate(effectPoint ?? Owner);
        copy.LocalPosition = System.Numerics.Vector3.Zero;
        copy.LocalRotation = System.Numerics.Quaternion.Identity;
        copy.LocalScale = System.Numerics.Vector3.One;
        // An effect plays out and goes: without this every release would leave its copy under the panel.
        var life = float.TryParse(copy.GetComponent<TemplateValues>()?.Get("lifetime"), NumberStyles.Float, CultureInfo.InvariantCulture, out var l) && l > 0 ? l : 1f;
        // A lifetime of "2.5" keeps the copy for 2.5 seconds; a missing, unreadable, zero or
        // negative one gives 1.
        SceneObject.Destroy(copy, life);
        Effects.Add(template.Name);
    }

    /// <summary>
    /// curHp is the value after the damage: nothing is subtracted here, and damage serves only for
    /// the floating number.
    /// </summary>
    public void Hurt(float curHp, float maxHp, float damage, bool isAnim) => Hit(hud_hurt, curHp, maxHp, "-", damage, isAnim);

    public void Crit(float curHp, float maxHp, float damage, bool isAnim) => Hit(hud_crit, curHp, maxHp, "暴击-", damage, isAnim);

    private void Hit(HUDPrefab? hud, float curHp, float maxHp, string mark, float damage, bool isAnim)
    {
        if (isAnim) PlayAnim("hurt");
        SetHp(curHp, maxHp);
        // A damage of 123.6 floats as "-124", or with the critical mark in front when Crit called.
        Float(hud, mark + damage.ToString("f0", CultureInfo.InvariantCulture));
    }

    public void Heal(float curHp, float maxHp, float addHp)
    {
        SetHp(curHp, maxHp);
        Float(hud_heal, "+" + addHp.ToString("f0", CultureInfo.InvariantCulture));
    }

    private void Float(HUDPrefab? hud, string text)
    {
        Floats.Add(text);
        hud?.Add(text, 0f);
    }

    public void AddBuff(int Uid, BuffTemplate buff)
    {
        // With all slots taken the buff gets no icon, and the return skips its battle text as
        // well.
        var slot = buffs.FirstOrDefault(b => b.IsFree);
        if (slot == null) return;
        slot.Show(Uid, buff.Icon);
        // A buff that lasts for one release shows its icon but is not announced.
        if (buff.IsOnThisEffect != 0 || player == null) return;
        string text;
        if (player.Camp == Ecamp.self)
            text = buff.IsDeBuff != 0
                ? "<color=#00ff00>您</color>受到负面状态<color=#ff0000>" + buff.Name + "</color>"
                : "<color=#00ff00>您</color>获得正面状态<color=#00ff00>" + buff.Name + "</color>";
        else
        {
            // The nickname is placed between colour tags, so it is sanitized before it joins the
            // markup.
            var who = PlayerText.Sanitize(player.NickName);
            text = buff.IsDeBuff != 0
                ? "<color=#ff0000>" + who + "</color>受到负面状态<color=#ff0000>" + buff.Name + "</color>"
                : "<color=#ff0000>" + who + "</color>获得正面状态<color=#00ff00>" + buff.Name + "</color>";
        }
        UICombat.Instance?.SetBattleText(text);
    }

    public void RemoveBuff(int Uid)
    {
        // Matches by uid, not by slot, since icons take whichever slot was free.
        foreach (var b in buffs) if (b.id == Uid) b.Free();
    }

    public void ClearBuff()
    {
        foreach (var b in buffs) b.Free();
    }

    /// <summary>Hands the chosen skills to the panel's battler.</summary>
    public void CastSkill(List<Skill?> skills) => player?.ReleaseSkill(skills);
}
