public sealed partial class NpcTemplate
{
    /// <summary>When a character killed at <paramref name="deathTime"/> appears again.</summary>
    public DateTime ReappearTime(DateTime deathTime) => GameUtils.AddMinutes(deathTime, RelifeTime);
}
