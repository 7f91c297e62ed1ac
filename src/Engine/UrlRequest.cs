namespace Engine;

/// <summary>
/// Reads a whole resource by URL: "file://" paths from disk, anything else through the platform's HTTP.
/// Either way the call completes in a later frame's delivery step.
/// </summary>
public static class UrlRequest
{
    public const string FileScheme = "file://";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);
    public const long MaxFileBytes = 256L * 1024 * 1024;

    public static HttpCall Get(string url, TimeSpan? timeout = null)
    {
        var world = World.Require();
        world.NoteUrlRequest(url);
        if (!url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
            return world.Platform.Http.Get(url, timeout ?? DefaultTimeout);
        var call = new HttpCall("GET", url);
        var path = url[FileScheme.Length..];
        byte[] bytes = Array.Empty<byte>();
        string error = "";
        int status = 200;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = "Cannot open file: " + path; status = 404; }
            else if (info.Length > MaxFileBytes) { error = "file too large: " + path; status = 413; }
            else bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            status = 0;
        }
        world.Post(() => call.Complete(status, bytes, error));
        return call;
    }
}
