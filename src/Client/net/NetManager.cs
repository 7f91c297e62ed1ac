namespace KelFramework;

public sealed partial class NetManager : ManagerBase
{
}
