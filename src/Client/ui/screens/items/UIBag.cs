/// <summary>Stand-in until the screen is built: opens with its model and closes back to the hub.</summary>
public sealed class UIBag : StandInScreen { }
