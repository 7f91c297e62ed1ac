namespace KelFramework;

public sealed partial class VoiceManager : ManagerBase
{
}
