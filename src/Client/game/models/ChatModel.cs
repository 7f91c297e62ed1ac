public partial class ChatModel : ModelBase
{
}
