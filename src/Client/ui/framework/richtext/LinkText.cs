/// <summary>Opens the address of a clicked "link" span of the rich text beside it (absolute http and https only).</summary>
public sealed class LinkText : Component
{
    private LinkImageText? textPic;

    protected override void OnCreate() => textPic = GetComponent<LinkImageText>();

    protected override void OnEnable()
    {
        textPic ??= GetComponent<LinkImageText>();
        if (textPic != null) textPic.onCustomClick.AddListener(OnCustomClick);
    }

    protected override void OnDisable()
    {
        if (textPic != null) textPic.onCustomClick.RemoveListener(OnCustomClick);
    }

    public void OnCustomClick(string type, Dictionary<string, string> attrs)
    {
        if (type == "link" && attrs.TryGetValue("url", out var url)) SafeLink.TryOpen(url);
    }
}
