/// <summary>Stand-in of the pay screen's sign-in tab until it is built: it shows and hides with its toggle.</summary>
public class UIQianDao : UISubPanel { }
