/// <summary>The school hall challenge screen; opened with the hall's disciples (`S2c_SchoolTiguanStudents`) as its model.</summary>
public sealed class UITiGuan : UIBase
{
}
