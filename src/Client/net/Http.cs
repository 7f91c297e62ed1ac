using System.Collections;
using System.Globalization;
using System.Text;

namespace KelFramework;

/// <summary>
/// Posts a form or a byte body over HTTP from a scene object of its own; the callback gets the finished request
/// (its bytes, and an error text that is empty on success), then the object is destroyed.
/// </summary>
public sealed class Http : Component
{
    /// <summary>How long a post may take before it fails with a time-out.</summary>
    public static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(30);

    public string url = "";
    private readonly List<HttpFormPart> wwwform = new();
    private HttpCall? www;

    /// <summary>The request in flight, or none.</summary>
    public HttpCall? Request => www;

    public static Http CreateHttp(string url)
    {
        var http = SceneObject.Create(url).AddComponent<Http>();
        http.Init(url);
        return http;
    }

    public static Http PostData(string url, byte[] data, Action<HttpCall>? func)
    {
        var http = CreateHttp(url);
        http.PostBytes(data, func);
        return http;
    }

    public void Init(string url)
    {
        this.url = url;
        wwwform.Clear();
    }

    public void AddField(string fieldName, string val) => wwwform.Add(new HttpFormPart(fieldName, Encoding.UTF8.GetBytes(val ?? ""), false));

    public void AddField(string fieldName, int val) => AddField(fieldName, val.ToString(CultureInfo.InvariantCulture));

    public void AddBinaryData(string fieldName, byte[] val) => wwwform.Add(new HttpFormPart(fieldName, val, true));

    public void AddBinaryData(string fieldName, byte[] val, string fileName) => wwwform.Add(new HttpFormPart(fieldName, val, true, fileName));

    /// <summary>Posts the form: urlencoded when it has only text fields, multipart otherwise.</summary>
    public void Submit(Action<HttpCall>? func)
    {
        var http = World.Platform.Http;
        HttpCall call;
        if (wwwform.Exists(p => p.IsBinary))
        {
            call = http.PostMultipart(url, wwwform.ToArray(), TimeOut);
        }
        else
        {
            var fields = wwwform.ConvertAll(p => new KeyValuePair<string, string>(p.Name, Encoding.UTF8.GetString(p.Data)));
            call = http.PostForm(url, fields, TimeOut);
        }
        StartRoutine(Finish(call, func));
    }

    /// <summary>Posts <paramref name="data"/> as the raw request body.</summary>
    public void PostBytes(byte[] data, Action<HttpCall>? func) => StartRoutine(Finish(World.Platform.Http.PostBytes(url, data, TimeOut), func));

    private IEnumerator Finish(HttpCall call, Action<HttpCall>? func)
    {
        www = call;
        yield return call;
        try
        {
            func?.Invoke(call);
        }
        finally
        {
            www = null;
            SceneObject.Destroy(Owner);
        }
    }
}
