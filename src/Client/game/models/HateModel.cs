public partial class HateModel : ModelBase
{
}
