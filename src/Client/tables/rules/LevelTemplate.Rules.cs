public sealed partial class LevelTemplate
{
    /// <summary>The top floor has no next floor.</summary>
    public bool IsTop => NextId == 0;
}
