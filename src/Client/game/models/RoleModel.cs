public partial class RoleModel : ModelBase
{
}
