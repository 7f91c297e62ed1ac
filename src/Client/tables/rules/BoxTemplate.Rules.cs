public sealed partial class BoxTemplate
{
    /// <summary>Shown from the start hour to the end of the end hour.</summary>
    public bool IsShownAt(int hour) => StartTime <= hour && hour <= EndTime;
}
