public partial class StoreModel : ModelBase
{
}
