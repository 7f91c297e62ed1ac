/// <summary>Stand-in of the task drawer until it is built: the hub opens it with itself and closes it when it hides.</summary>
public sealed class UIQuickQuest : UIBase
{
}
