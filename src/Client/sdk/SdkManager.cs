public sealed partial class SdkManager : ManagerBase
{
}
