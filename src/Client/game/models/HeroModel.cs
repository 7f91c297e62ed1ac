public partial class HeroModel : ModelBase
{
}
