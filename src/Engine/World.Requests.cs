namespace Engine;

public sealed partial class World
{
    private readonly List<string> _urlRequests = new();

    /// <summary>Every URL asked of <see cref="UrlRequest"/> in this world, in order.</summary>
    public IReadOnlyList<string> UrlRequests => _urlRequests;

    internal void NoteUrlRequest(string url) => _urlRequests.Add(url);
}
