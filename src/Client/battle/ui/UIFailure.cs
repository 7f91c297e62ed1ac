/// <summary>The defeat screen, as far as the battle opens it: "type" (escape or failure) and "ljPoint".</summary>
public sealed class UIFailure : UIBase
{
    public enum EUIFailureType
    {
        escape = 0,
        failure = 1,
    }
}
