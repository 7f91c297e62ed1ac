/// <summary>One buff slot of a panel: the uid shown (0 when free) and its icon, hidden while free.</summary>
public sealed class BuffUI
{
    public int id;
    public UiImage? img_icon;

    public bool IsFree => img_icon == null || !img_icon.Owner.ActiveSelf;

    public void Show(int uid, string icon)
    {
        id = uid;
        if (img_icon == null) return;
        img_icon.Sprite = AssetBundleStatic.GetAsset<Sprite>(StringGlobal.AssetIcon, icon);
        img_icon.Owner.SetActive(true);
    }

    public void Free()
    {
        id = 0;
        img_icon?.Owner.SetActive(false);
    }
}
