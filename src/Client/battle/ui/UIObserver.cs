/// <summary>The card of another player touched on the map; an attack's start reply closes it.</summary>
public sealed class UIObserver : UIBase
{
}
