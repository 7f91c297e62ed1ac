/// <summary>The analytics manager: sees every bus message; reports nothing until analytics is started.</summary>
public sealed class TDManager : ManagerBase
{
    protected override void OnCreate() => Owner.KeepAcrossScenes();
}
