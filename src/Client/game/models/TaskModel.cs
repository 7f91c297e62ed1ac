public partial class TaskModel : ModelBase
{
}
