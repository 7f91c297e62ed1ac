public partial class EmailModel : ModelBase
{
}
