public partial class RoleModel
{
    /// <summary>
    /// TaskModel.CanAcceptTask compares this with a row's MinPowerState.
    /// </summary>
    public int Lv;
    public int Justice;
    /// <summary>
    /// 0 means the role has no school.
    /// </summary>
    public int SchoolId;
}
