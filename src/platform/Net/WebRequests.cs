using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Jigsaw.Platform.IO;

namespace Jigsaw.Platform.Net;

public enum WebOutcome
{
    /// <summary>A 2xx answer.</summary>
    Success,
    /// <summary>No answer: refused, unreachable, timed out, cancelled, or a body over the limit.</summary>
    NetworkError,
    /// <summary>The server answered with another status.</summary>
    ProtocolError,
}

/// <summary>What a request came back with. Never thrown; read <see cref="Ok"/>.</summary>
public sealed class WebResponse
{
    string? _text;

    internal WebResponse(string method, string url, WebOutcome outcome, int status, byte[] bytes, string error)
    {
        Method = method; Url = url; Outcome = outcome; Status = status; Bytes = bytes; Error = error;
    }

    public string Method { get; }
    public string Url { get; }
    public WebOutcome Outcome { get; }
    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public int Status { get; }
    public byte[] Bytes { get; }
    public string Error { get; }
    public bool Ok => Outcome == WebOutcome.Success;
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);
    /// <summary>Set by texture requests when the body decoded.</summary>
    public Texture2D? Texture { get; internal set; }

    internal static WebResponse Network(string method, string url, string error) =>
        new(method, url, WebOutcome.NetworkError, 0, Array.Empty<byte>(), error);
}

/// <summary>
/// GET (text, bytes, texture; http, https and file addresses inside the app's folders), form POST and HEAD,
/// each with a time-out and a cap on the body. Every request and its outcome go to the journal
/// (addresses without user info, form fields by name only). Callback forms answer on the main thread.
/// </summary>
public sealed class WebRequests : IDisposable
{
    readonly Engine _engine;
    readonly HttpClient _http;

    WebRequests(Engine engine)
    {
        _engine = engine;
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed here, so that only http and https targets are taken.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        _http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("JigsawPacks", "1.0"));
    }

    public static WebRequests Of(Engine engine) => engine.Services.GetOrAdd(() => new WebRequests(engine));
    public static WebRequests Current => Of(Engine.Current);

    NetSettings Settings => NetSettings.Of(_engine);

    public Task<WebResponse> GetAsync(string url, TimeSpan? timeout = null, CancellationToken cancel = default) =>
        SendAsync(HttpMethod.Get, url, null, timeout, cancel);

    public Task<WebResponse> HeadAsync(string url, TimeSpan? timeout = null, CancellationToken cancel = default) =>
        SendAsync(HttpMethod.Head, url, null, timeout, cancel);

    public Task<WebResponse> PostFormAsync(string url, IEnumerable<KeyValuePair<string, string>> fields, TimeSpan? timeout = null, CancellationToken cancel = default) =>
        SendAsync(HttpMethod.Post, url, fields.ToList(), timeout, cancel);

    /// <summary>GET and decode the body as a PNG or JPEG picture (off the main thread).</summary>
    public async Task<WebResponse> GetTextureAsync(string url, TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        var r = await GetAsync(url, timeout, cancel).ConfigureAwait(false);
        if (!r.Ok) return r;
        if (Texture2D.TryDecode(r.Bytes, out var tex, out var error)) { r.Texture = tex; return r; }
        // The request itself was journaled as answered; that its body is no picture is a failure of its own.
        _engine.Journal.Record("web-texture-failed", ("url", WebQuery.Redact(url)), ("error", error));
        return new WebResponse(r.Method, r.Url, WebOutcome.ProtocolError, r.Status, r.Bytes, error);
    }

    // Callback forms: the answer is handed to the main thread and runs in the next frame.
    public void Get(string url, Action<WebResponse> done, TimeSpan? timeout = null) => Deliver("GET", url, GetAsync(url, timeout), done);
    public void Head(string url, Action<WebResponse> done, TimeSpan? timeout = null) => Deliver("HEAD", url, HeadAsync(url, timeout), done);
    public void PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<WebResponse> done, TimeSpan? timeout = null) =>
        Deliver("POST", url, PostFormAsync(url, fields, timeout), done);
    public void GetTexture(string url, Action<WebResponse> done, TimeSpan? timeout = null) => Deliver("GET", url, GetTextureAsync(url, timeout), done);

    void Deliver(string method, string url, Task<WebResponse> task, Action<WebResponse> done)
    {
        var queue = _engine.MainThread;
        // The tasks do not fault; should one still, the caller hears of it rather than waiting for ever.
        task.ContinueWith(t => queue.Post(() => done(t.IsCompletedSuccessfully ? t.Result
            : WebResponse.Network(method, url, t.Exception?.InnerException?.Message ?? "request failed"))), TaskScheduler.Default);
    }

    async Task<WebResponse> SendAsync(HttpMethod method, string url, List<KeyValuePair<string, string>>? form, TimeSpan? timeout, CancellationToken cancel)
    {
        WebResponse response;
        try { response = await SendCore(method, url, form, timeout ?? Settings.Timeout, cancel).ConfigureAwait(false); }
        catch (Exception ex)
        {
            // Whatever the stack throws is an outcome for the caller, never a faulted task.
            response = WebResponse.Network(method.Method, url, ex.Message);
        }
        var fields = new List<(string, object?)>
        {
            ("method", method.Method), ("url", WebQuery.Redact(url)), ("outcome", response.Outcome.ToString()),
            ("status", response.Status), ("bytes", response.Bytes.Length),
        };
        if (form != null) fields.Add(("fields", string.Join(",", form.Select(f => f.Key))));
        if (!response.Ok) fields.Add(("error", response.Error));
        _engine.Journal.Record("web-request", fields.ToArray());
        return response;
    }

    async Task<WebResponse> SendCore(HttpMethod method, string url, List<KeyValuePair<string, string>>? form, TimeSpan timeout, CancellationToken cancel)
    {
        string m = method.Method;
        // Keep path and query byte for byte as built; the default parsing would re-escape and trim them.
        if (!Uri.TryCreate(url, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }, out var uri) || !uri.IsAbsoluteUri)
            return WebResponse.Network(m, url, "not an absolute address");
        if (uri.IsFile) return method == HttpMethod.Get ? ReadFile(m, url, uri) : WebResponse.Network(m, url, "only GET reads files");
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return WebResponse.Network(m, url, $"scheme '{uri.Scheme}' is not supported");
        // --offline: a request sent without asking for a connection first fails as it would on a device without one.
        if (_engine.Options.Offline) return WebResponse.Network(m, url, "no network (offline)");

        long cap = Settings.maxBodyBytes;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout);
        try
        {
            var current = method;
            var target = uri;
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(current, target);
                if (form != null && current == HttpMethod.Post) request.Content = new FormUrlEncodedContent(form);
                using var answer = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                int status = (int)answer.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308 && answer.Headers.Location is { } location)
                {
                    if (hop >= MaxRedirects) return WebResponse.Network(m, url, $"more than {MaxRedirects} redirects");
                    var next = location.IsAbsoluteUri ? location : new Uri(target, location);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                        return WebResponse.Network(m, url, $"redirect to a '{next.Scheme}' address refused");
                    // As browsers do: 303, and 301/302 after a POST, go on as GET without the form.
                    if (current != HttpMethod.Head && (status == 303 || (status is 301 or 302 && current == HttpMethod.Post))) current = HttpMethod.Get;
                    target = next;
                    continue;
                }
                if (answer.Content.Headers.ContentLength is long declared && declared > cap)
                    return WebResponse.Network(m, url, $"body of {declared} bytes is over the limit of {cap}");
                byte[] body = current == HttpMethod.Head ? Array.Empty<byte>() : await ReadCapped(answer.Content, cap, cts.Token).ConfigureAwait(false);
                return answer.IsSuccessStatusCode
                    ? new WebResponse(m, url, WebOutcome.Success, status, body, "")
                    : new WebResponse(m, url, WebOutcome.ProtocolError, status, body, $"HTTP {status} {answer.ReasonPhrase}");
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return WebResponse.Network(m, url, $"timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (OperationCanceledException) { return WebResponse.Network(m, url, "cancelled"); }
        catch (BodyTooLargeException ex) { return WebResponse.Network(m, url, ex.Message); }
        catch (HttpRequestException ex) { return WebResponse.Network(m, url, ex.InnerException?.Message ?? ex.Message); }
    }

    const int MaxRedirects = 5;

    sealed class BodyTooLargeException(long cap) : Exception($"body is over the limit of {cap} bytes");

    static async Task<byte[]> ReadCapped(HttpContent content, long cap, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > cap) throw new BodyTooLargeException(cap);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>file:// reads are allowed only inside the data folder and the app package, links resolved.</summary>
    WebResponse ReadFile(string m, string url, Uri uri)
    {
        string path;
        try { path = Path.GetFullPath(uri.LocalPath); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return WebResponse.Network(m, url, ex.Message); }
        var files = Files.Of(_engine);
        FileArea? area = null;
        string relative = "";
        foreach (var a in new[] { files.Data, files.Package })
        {
            string rel = Path.GetRelativePath(a.Root, path);
            if (rel != "." && !rel.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(rel)) { area = a; relative = rel.Replace(Path.DirectorySeparatorChar, '/'); break; }
        }
        if (area == null) return WebResponse.Network(m, url, "file address outside the app's folders");
        var read = area.ReadConfined(relative, Settings.maxBodyBytes);
        return read.Ok ? new WebResponse(m, url, WebOutcome.Success, 200, read.Value!, "") : WebResponse.Network(m, url, read.Error);
    }

    public void Dispose() => _http.Dispose();
}
