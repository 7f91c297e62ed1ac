/// <summary>The tournament screen.</summary>
public sealed class UIWuLinDaHui : UIBase
{
}
