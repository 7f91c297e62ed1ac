/// <summary>Stand-in of the pay screen's VIP card tab until it is built: it shows and hides with its toggle.</summary>
public class UIMingShi : UISubPanel { }
