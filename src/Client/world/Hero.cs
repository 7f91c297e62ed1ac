/// <summary>
/// The hero avatar on the world map, as far as the replies call it so far: each call is recorded until the map
/// runtime dresses and moves the avatar.
/// </summary>
public sealed class Hero : Component, IMsgPost
{
    public void SetSprite() => CallTrace.Op("Hero.SetSprite");

    public void SetTitle(int titleId) => CallTrace.Op("Hero.SetTitle", titleId);

    public void ChangeName(string name) => CallTrace.Op("Hero.ChangeName", name);

    public void PlayKillEffect(float hp) => CallTrace.Op("Hero.PlayKillEffect", hp);

    public void StopMove() => CallTrace.Op("Hero.StopMove");

    public void PostMsg(IMsg msg) { }

    /// <summary>The timed rest of the hero.</summary>
    public static void Seat() => CallTrace.Op("Hero.Seat");

    /// <summary>The fade and toast after a night's rest.</summary>
    public static void ResetHp() => CallTrace.Op("Hero.ResetHp");
}
