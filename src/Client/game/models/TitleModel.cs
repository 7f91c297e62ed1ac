public partial class TitleModel : ModelBase
{
}
