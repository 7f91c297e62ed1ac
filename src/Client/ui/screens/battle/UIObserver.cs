/// <summary>Another player's card, opened by a tap on the player's avatar with that avatar as its model.</summary>
public sealed class UIObserver : UIBase
{
    /// <summary>The tapped player's avatar.</summary>
    public OtherCtrl? otherInfo;

    public override void PreShowWindow()
    {
        base.PreShowWindow();
        otherInfo = ViewModel as OtherCtrl;
    }
}
