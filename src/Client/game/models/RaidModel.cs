public partial class RaidModel : ModelBase
{
}
