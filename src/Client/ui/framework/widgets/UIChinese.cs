/// <summary>An empty marker on texts set up with the content.</summary>
public sealed class UIChinese : Component
{
}
