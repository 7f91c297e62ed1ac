public sealed partial class TitleTemplate
{
    /// <summary>A title of 0 hours never expires.</summary>
    public bool HasExpiry => Time != 0;
}
