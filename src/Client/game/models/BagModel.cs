public partial class BagModel : ModelBase
{
}
