public partial class SignModel : ModelBase
{
}
