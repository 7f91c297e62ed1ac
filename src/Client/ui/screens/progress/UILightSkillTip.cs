/*
 * Shows one light skill in a tip window, taking the template from the view model the opener hands
 * over. InitElements looks the widgets up by element id once, and PreShowWindow then rewrites
 * their contents for each showing.
 */
using System.Text;

/// <summary>A learned light skill, read only: name, icon, quality, description and bonuses.</summary>
public sealed class UILightSkillTip : UIBase
{
    public const int IdName = 100, IdIcon = 101, IdQuality = 102, IdContent = 106, IdClose = 111;

    public UiText? txt_name, txt_quality, txt_content;
    public UiImage? img_icon;
    public SceneObject? btn_close;
    public LightSkillTemplate? skill;

    public override void InitElements()
    {
        txt_name = Element<UiText>(IdName);
        img_icon = Element<UiImage>(IdIcon);
        txt_quality = Element<UiText>(IdQuality);
        txt_content = Element<UiText>(IdContent);
        btn_close = OnClick(IdClose, Close);
    }

    public void Close() => CloseWindow();

    public override void PreShowWindow()
    {
        // A view model of another type, or none, leaves the field null; the method then logs and
        // returns, so nothing is written to the widgets.
        skill = ViewModel as LightSkillTemplate;
        if (skill == null)
        {
            Log.Error("UILightSkillTip opened without a light skill");
            return;
        }
        GameGlobal.SetText(txt_name, skill.Name);
        if (img_icon != null) img_icon.Sprite = ItemSprites.Icon(skill.Icon);
        GameGlobal.SetText(txt_quality, UISkillTip.QualityLine + skill.QualityDes);
        var sb = new StringBuilder();
        // The description and a blank line come first, then the attributes go through AttrLine
        // with the same builder.
        sb.Append(skill.Description).Append("\n\n");
        foreach (var a in skill.BaseAttrs) UISkillTip.AttrLine(sb, a);
        GameGlobal.SetText(txt_content, sb.ToString());
    }
}
