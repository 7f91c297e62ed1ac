/// <summary>Stand-in of the pay screen's cumulative recharge awards tab until it is built: it shows and hides with its toggle.</summary>
public class UIAwardLeiJi : UISubPanel { }
