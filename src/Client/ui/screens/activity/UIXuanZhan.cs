/// <summary>The school-war declaration screen; opened with the schools that can be declared on (`S2c_SchoolGetCanWarSchools`) as its model.</summary>
public sealed class UIXuanZhan : UIBase
{
}
