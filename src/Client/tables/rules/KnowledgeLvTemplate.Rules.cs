public sealed partial class KnowledgeLvTemplate
{
    /// <summary>The row of a knowledge at a level.</summary>
    public static readonly RowKey<KnowledgeLvTemplate, (int HeartId, int HeartLv)> ByKnowledgeLevel = new(r => (r.HeartId, r.HeartLv));
}
