/// <summary>The hate list screen.</summary>
public sealed class UIHate : UIBase
{
}
