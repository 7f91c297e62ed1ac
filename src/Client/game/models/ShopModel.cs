public partial class ShopModel : ModelBase
{
}
