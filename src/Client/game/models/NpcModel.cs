public partial class NpcModel : ModelBase
{
}
