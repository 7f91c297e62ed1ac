namespace KelFramework;

/// <summary>A flip-book: shows its sprites in turn at <see cref="fps"/> frames a second; a rate of 0 or less stays put.</summary>
public sealed class UIAnimation : Component
{
    public int fps = 30;
    public List<Sprite> sprites = new();
    private UiImage? image;
    private float timer;
    private int index;

    public int Index => index;

    protected override void OnUpdate()
    {
        image ??= GetComponent<UiImage>();
        if (sprites.Count == 0 || image == null) return;
        if (fps > 0)
        {
            timer += World.Clock.Delta;
            if (timer > 1f / fps)
            {
                timer = 0;
                index = (index + 1) % sprites.Count;
            }
        }
        if (index >= sprites.Count) index = 0;
        image.Sprite = sprites[index];
    }

    protected override void CopyInto(Component copy, CloneMap map)
    {
        base.CopyInto(copy, map);
        var a = (UIAnimation)copy;
        a.sprites = new List<Sprite>(sprites);
        a.image = null;
    }
}
