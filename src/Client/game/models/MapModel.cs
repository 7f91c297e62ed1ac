public partial class MapModel : ModelBase
{
}
