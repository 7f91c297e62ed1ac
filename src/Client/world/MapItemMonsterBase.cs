using System.Numerics;

/// <summary>
/// What the four monster kinds share: the row, the sprite, the one-tile trigger area and the label, the common
/// set-up, switching all three on and off, and the touch that asks for a battle once while none is outstanding.
/// </summary>
public abstract class MapItemMonsterBase : MapItemBase
{
    public const string PowerLabel = "<color=#ff0000>{0}\n(功:{1})</color>";
    public const string NameLabel = "<color=#ff0000>{0}</color>";

    public NpcTemplate? Ntemplate;
    protected SpriteView? Sprite;
    protected BoxShape? boxCollider;
    protected UIParams? p;
    private bool present = true;

    public override EMapItemType MapItemType => EMapItemType.monster;
    public override string ElementName => Ntemplate?.Name ?? "none";
    public override string BodyIcon => Ntemplate?.Body ?? "none";
    public override string Talk => Ntemplate?.Description ?? "none";

    /// <summary>Present (not dead, or shown for the boss); never for a monster without its row.</summary>
    public override bool IsShow => present && !Inert;

    /// <summary>The label's object, the object parameter of the template.</summary>
    public SceneObject? Label => p?.ObjectParam as SceneObject;

    public UiText? LabelText => Label?.GetComponent<UiText>();

    /// <summary>Sprite, area and label on: what the player sees and can walk into.</summary>
    public bool Shown => Sprite is { Enabled: true } && boxCollider is { Enabled: true } && Label is { ActiveSelf: true };

    protected static MapManager? Manager => MsgCenter.Instance.GetManager<MapManager>();

    /// <summary>The set-up every kind shares; false when the row is missing and the monster is inert.</summary>
    protected bool InitCommon(int uid, int tempId, float x, float y, bool showPower)
    {
        UID = uid;
        Ntemplate = Mgrs.TableMgr.Get<NpcTemplate>(tempId);
        if (Ntemplate == null)
        {
            RowMissing("NpcTemplate", tempId);
            return false;
        }
        Place(x, y);
        Sprite = GetComponent<SpriteView>();
        if (Sprite != null) Sprite.Sprite = Icon(BodyIcon);
        boxCollider = GetComponent<BoxShape>();
        if (boxCollider != null)
        {
            boxCollider.Size = new Vector2(TileSize, TileSize);
            boxCollider.IsTrigger = true;
        }
        p = GetComponent<UIParams>();
        var text = LabelText;
        if (text != null)
            text.Text = showPower ? Format(PowerLabel, Ntemplate.Name, new NpcAttr(Ntemplate.CopyId).GetPower()) : Format(NameLabel, Ntemplate.Name);
        return true;
    }

    protected void SetShown(bool on)
    {
        present = on;
        if (Sprite != null) Sprite.Enabled = on;
        if (boxCollider != null) boxCollider.Enabled = on;
        Label?.SetActive(on);
    }

    protected sealed override void OnHeroEnter()
    {
        if (MapManager.IsLockMonsterBattle || Ntemplate == null) return;
        MapManager.MainHero?.StopMove();
        AskBattle();
        MapManager.IsLockMonsterBattle = true;
    }

    /// <summary>Sends the kind's battle request.</summary>
    protected abstract void AskBattle();
}
