/// <summary>The knowledge tab of the character screen; the least form so far: it shows and hides with its toggle.</summary>
public sealed class UILearningPanel : UISubPanel { }
