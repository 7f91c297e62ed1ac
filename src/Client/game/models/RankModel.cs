public partial class RankModel : ModelBase
{
}
