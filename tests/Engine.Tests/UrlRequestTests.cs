/*
 * Checks that a file request is still open right after Get and is finished by the next frame,
 * either with the file's bytes or with an error text.
 */
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class UrlRequestTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void File_urls_complete_in_the_next_frame_with_the_bytes_or_an_error()
    {
        var path = Path.Combine(_t.DataFolder, "x.bin");
        File.WriteAllBytes(path, new byte[] { 7, 8 });
        var ok = UrlRequest.Get(UrlRequest.FileScheme + path);
        // A missing file does not throw: the request ends as done but not Ok, with the reason in
        // Error.
        var missing = UrlRequest.Get(UrlRequest.FileScheme + path + ".none");
        Assert.False(ok.IsDone);
        _t.Frame();
        Assert.True(ok.Ok);
        Assert.Equal(new byte[] { 7, 8 }, ok.Bytes);
        Assert.True(missing.IsDone);
        Assert.False(missing.Ok);
        Assert.Contains("Cannot open file", missing.Error, StringComparison.Ordinal);
    }
}
