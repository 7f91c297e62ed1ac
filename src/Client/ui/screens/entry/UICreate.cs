/// <summary>Role creation: opened with an integer; a value other than 0 offers the way back to role choice.</summary>
public sealed class UICreate : UIBase
{
    public bool CanGoBack { get; private set; }

    public override void PreShowWindow() => CanGoBack = ViewModel is int back && back != 0;

    /// <summary>Asks the server to create the role.</summary>
    public void Create(int bornType, int sex, string name) => GameGlobal.GameNet.CreateRole(bornType, sex, name);
}
