public sealed partial class FriendTemplate
{
    /// <summary>Both bounds are inclusive.</summary>
    public bool Contains(int value) => MinVal <= value && value <= MaxVal;

    /// <summary>The grade of a friendliness value: the first row, in table order, that contains it.</summary>
    public static FriendTemplate? GradeOf(int value) => Mgrs.TableMgr.Find<FriendTemplate>(g => g.Contains(value));
}
