/// <summary>The warehouse as far as the dialogue opens it.</summary>
public sealed class UIWareHouse : StandInScreen { }
