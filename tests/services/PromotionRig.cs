using System.Globalization;
using Claunia.PropertyList;
using Jigsaw.Content;
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Platform.Net;
using Jigsaw.TestSupport;
using MoreGames;

namespace Jigsaw.Game.Tests.Services;

/// <summary>
/// The game booted into the pack list against a local web service, online, on a frozen clock, in a
/// data folder that a second start can take up again. Answers are written by an independent
/// property-list library.
/// </summary>
sealed class PromotionRig : IAsyncDisposable
{
    public const string Promo = "/brennicBanner/";
    public static readonly DateTime Now = new(2026, 12, 27, 21, 30, 5, DateTimeKind.Utc);

    public required FakeWebService Web { get; init; }
    public required HeadlessHost Host { get; init; }
    public required string DataDir { get; init; }
    bool _handedOn;

    /// <summary>A player who first ran the game 30 days ago (no grace time, no first-run rules).</summary>
    public static void OldPlayer(Engine e) =>
        e.Prefs.SetString("firstRunData", Now.AddDays(-30).ToString("dd-MM-yyyy HH:mm", CultureInfo.GetCultureInfo("en-US")));

    public static async Task<PromotionRig> StartAsync(Action<FakeWebService>? answers = null, Action<Engine>? arrange = null,
        string? dataDir = null, FakeWebService? web = null, PuzzlePack[]? packs = null, params string[] args)
    {
        web ??= await FakeWebService.StartAsync();
        answers?.Invoke(web);
        dataDir ??= Path.Combine(Path.GetTempPath(), "services-promo-" + Guid.NewGuid().ToString("N")[..12]);
        var options = LaunchOptions.Parse(new[] { "--server", web.BaseUrl, "--data-dir", dataDir }.Concat(args).ToArray());
        var host = ShellHost.Start(e =>
        {
            ShellHost.Catalogue(e, packs ?? new[] { ShellHost.Pack(1) });
            Reachability.Of(e).Override = true;
            WallClock.Of(e).Freeze(Now);
            arrange?.Invoke(e);
        }, options).ForRealIo();
        return new PromotionRig { Web = web, Host = host, DataDir = dataDir };
    }

    /// <summary>The same data folder and web service, started again.</summary>
    public async Task<PromotionRig> RestartAsync(Action<FakeWebService>? answers = null, Action<Engine>? arrange = null)
    {
        Host.Dispose();
        _handedOn = true;
        return await StartAsync(answers, arrange, DataDir, Web);
    }

    public PromotionRig Current()
    {
        Host.Engine.MakeCurrent();
        return this;
    }

    public bool PumpUntil(Func<bool> condition, double seconds = 20) => RealTimePump.PumpUntil(Host, condition, seconds);

    public void PumpFor(int frames)
    {
        for (int i = 0; i < frames; i++) { Host.RunFrame(); Thread.Sleep(1); }
    }

    public RecordedRequest[] Requests => Web.To(Promo);

    /// <summary>Runs until the answer is applied (or the request is answered, for answers that apply nothing).</summary>
    public bool Loaded() => PumpUntil(() => MoreGamesController.IsLoaded);

    public static byte[] Png(int width, int height, byte red = 200)
    {
        using var t = new Texture2D(width, height);
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32(red, (byte)(i % 251), 90, 255);
        return t.EncodeToPng();
    }

    public static NSDictionary Answer(params (string Key, NSObject Value)[] entries)
    {
        var d = new NSDictionary();
        foreach (var (k, v) in entries) d[k] = v;
        return d;
    }

    public static NSString B64(byte[] bytes) => new(Convert.ToBase64String(bytes));

    public static NSDictionary Extra(params (string Key, string Value)[] marks)
    {
        var d = new NSDictionary();
        foreach (var (k, v) in marks) d[k] = new NSString(v);
        return d;
    }

    public void Answers(NSDictionary root) => Web.AnswerText(Promo, root.ToXmlPropertyList());

    public async ValueTask DisposeAsync()
    {
        if (_handedOn) return;
        Host.Dispose();
        await Web.DisposeAsync();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
