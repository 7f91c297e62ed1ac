public partial class GameModel : ModelBase
{
}
