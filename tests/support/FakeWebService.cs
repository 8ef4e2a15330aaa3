using System.Collections.Concurrent;
using Jigsaw.Platform.Data;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.DependencyInjection;

namespace Jigsaw.TestSupport;

/// <summary>One request as the fake received it: the target is path and query exactly as sent.</summary>
public sealed record RecordedRequest(string Method, string Target, string Path, IReadOnlyDictionary<string, string> Form, byte[] Body);

/// <summary>
/// A stand-in for the maker's web service on 127.0.0.1 and a free port: answers configured per path
/// (property lists, text, bytes, a status, or no answer at all) and records every request.
/// Unknown paths answer 404.
/// </summary>
public sealed class FakeWebService : IAsyncDisposable
{
    sealed record Answer(int Status, byte[] Body, string ContentType, bool Stall, bool SendLength = true, string? Location = null);

    readonly WebApplication _app;
    readonly ConcurrentDictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<RecordedRequest> _requests = new();
    readonly CancellationTokenSource _stopping = new();
    readonly ConcurrentDictionary<string, TaskCompletionSource> _holds = new(StringComparer.Ordinal);

    FakeWebService(WebApplication app, string baseUrl) { _app = app; BaseUrl = baseUrl; }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl { get; }
    public IReadOnlyList<RecordedRequest> Requests => _requests.ToArray();

    public string Url(string pathAndQuery) => BaseUrl + pathAndQuery;

    /// <summary>Each request as it arrives, before it is answered (on a server thread).</summary>
    public event Action<RecordedRequest>? Received;

    /// <summary>Port 0 takes a free one.</summary>
    public static async Task<FakeWebService> StartAsync(int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var app = builder.Build();
        FakeWebService? self = null;
        app.Run(ctx => self!.Handle(ctx));
        await app.StartAsync();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        self = new FakeWebService(app, address.TrimEnd('/'));
        return self;
    }

    public void AnswerPlist(string path, PlistValue value) => _answers[path] = new(200, Plist.ToXmlBytes(value), "application/xml", false);
    public void AnswerText(string path, string text, int status = 200) => _answers[path] = new(status, System.Text.Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8", false);
    /// <summary>Without <paramref name="sendLength"/> the body goes out chunked, with no declared length.</summary>
    public void AnswerBytes(string path, byte[] body, int status = 200, string contentType = "application/octet-stream", bool sendLength = true) =>
        _answers[path] = new(status, body, contentType, false, sendLength);
    public void AnswerStatus(string path, int status) => _answers[path] = new(status, Array.Empty<byte>(), "text/plain", false);
    /// <summary>Answers with a redirect to <paramref name="location"/>, taken as it is (any scheme, relative or not).</summary>
    public void Redirect(string path, string location, int status = 302) =>
        _answers[path] = new(status, Array.Empty<byte>(), "text/plain", false, Location: location);
    /// <summary>Takes the request and never answers (until the client gives up or the server stops).</summary>
    public void Stall(string path) => _answers[path] = new(200, Array.Empty<byte>(), "text/plain", true);

    /// <summary>Requests of the path are recorded at once and answered only after <see cref="Release"/>.</summary>
    public void Hold(string path) => _holds[path] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(string path)
    {
        if (_holds.TryRemove(path, out var hold)) hold.TrySetResult();
    }

    /// <summary>The requests of one path, in the order they came.</summary>
    public RecordedRequest[] To(string path) => Requests.Where(r => r.Path == path).ToArray();

    async Task Handle(HttpContext ctx)
    {
        var req = ctx.Request;
        string target = ctx.Features.Get<IHttpRequestFeature>()?.RawTarget ?? (req.Path + req.QueryString);
        using var body = new MemoryStream();
        await req.Body.CopyToAsync(body, ctx.RequestAborted);
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        if (req.HasFormContentType)
        {
            body.Position = 0;
            req.Body = body;
            foreach (var (k, v) in await req.ReadFormAsync(ctx.RequestAborted)) form[k] = v.ToString();
        }
        var recorded = new RecordedRequest(req.Method, target, req.Path.Value ?? "", form, body.ToArray());
        _requests.Enqueue(recorded);
        Received?.Invoke(recorded);
        if (_holds.TryGetValue(req.Path.Value ?? "", out var hold))
        {
            using var stop = _stopping.Token.Register(() => hold.TrySetResult());
            await hold.Task.WaitAsync(ctx.RequestAborted);
        }

        if (!_answers.TryGetValue(req.Path.Value ?? "", out var answer))
        {
            ctx.Response.StatusCode = 404;
            return;
        }
        if (answer.Stall)
        {
            using var both = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, _stopping.Token);
            try { await Task.Delay(Timeout.Infinite, both.Token); } catch (OperationCanceledException) { }
            return;
        }
        ctx.Response.StatusCode = answer.Status;
        ctx.Response.ContentType = answer.ContentType;
        if (answer.Location != null) ctx.Response.Headers.Location = answer.Location;
        if (answer.Status is 204 or 304) return; // these carry no body
        if (answer.SendLength) ctx.Response.ContentLength = answer.Body.Length;
        if (!HttpMethods.IsHead(req.Method)) await ctx.Response.Body.WriteAsync(answer.Body, ctx.RequestAborted);
    }

    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _stopping.Dispose();
    }

    /// <summary>A loopback address where nothing listens, for refused connections.</summary>
    public static string ClosedAddress()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }
}
