namespace KelFramework;

public sealed partial class AudioManager : ManagerBase
{
}
