public partial class ChannelModel : ModelBase
{
}
