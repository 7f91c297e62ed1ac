/*
 * Drives the loading bar and its line of text from a progress value, passed straight to
 * SetLoadingView or read by Receive out of an asset update message and handed on to it.
 * InitElements looks up both elements, and while one is missing its part of the update is skipped.
 */
using System.Globalization;

/// <summary>The full loading screen: a bar and a line of text; it follows the asset update while open.</summary>
public sealed class UILoading : UIBase
{
    public const int IdText = 100, IdBar = 101;
    public const string DefaultText = "加载中...";
    public const string UpdatingText = "正在更新资源...";
    public const string ProgressKey = "proccess";

    private UiText? txt_loading;
    private UiImage? sld_loading;

    public string Text => txt_loading?.Text ?? "";
    public float Progress => sld_loading?.FillAmount ?? 0;

    public override void InitElements()
    {
        txt_loading = Element<UiText>(IdText);
        sld_loading = Element<UiImage>(IdBar);
    }

    /// <summary>A progress that is not finite (NaN, an infinity) is ignored.</summary>
    public void SetLoadingView(float progress, string? text)
    {
        if (!float.IsFinite(progress))
        {
            Log.Warn("loading progress ignored: " + progress.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // A given text is shown alone and only the default line gets the percentage, so during an
        // asset update the bar alone shows how far it is.
        if (txt_loading != null) txt_loading.Text = string.IsNullOrEmpty(text) ? DefaultText + Percent.Format(progress) : text;
        if (sld_loading != null) sld_loading.FillAmount = progress;
    }

    public override void Receive(IMsg msg)
    {
        if (msg.MsgId != (int)EAssetMsgID.updateassetbundles || msg is not SimpleMsg sm) return;
        // Formatting and parsing both use the invariant culture, so 0.5 does not become "0,5" on
        // some systems and fail to parse.
        var raw = Convert.ToString(sm[ProgressKey], CultureInfo.InvariantCulture);
        if (!float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var p)) return;
        SetLoadingView(p, UpdatingText);
    }
}
