namespace KelFramework;

public sealed partial class TableManager : ManagerBase
{
}
