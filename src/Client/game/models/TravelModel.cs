public partial class TravelModel : ModelBase
{
}
