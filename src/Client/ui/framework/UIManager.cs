namespace KelFramework;

public sealed partial class UIManager : ManagerBase
{
}
