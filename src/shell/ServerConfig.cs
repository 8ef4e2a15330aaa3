using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The addresses of the maker's web service, the content server and the reachability probe
/// (asset "ServerConf"). The options --server, --content-server and --probe replace them for a run.
/// The web service is scheme and host (request paths start with "/"); the content server also
/// carries its root folder ("ftp://host/veduriv/"), to which a pack's folder is joined.
/// </summary>
public sealed class ServerConfig
{
    public const string ResourceName = "ServerConf";

    public string webService = "";
    public string contentServer = "";
    public string probe = "";
    /// <summary>Path and query of the week-pack request on the web service; "{0}" is the app identifier.</summary>
    public string weekPack = "";

    public static ServerConfig Load() => Resources.Load<ServerConfig>(ResourceName) ?? new ServerConfig();
}

/// <summary>Applies the run's command-line overrides to the configuration assets.</summary>
public static class ShellConfig
{
    public static void ApplyOverrides(Engine engine)
    {
        Override(engine);
        // The downloader's connection probe asks the configured address, not a fixed one.
        if (engine.Resources.Load<ServerConfig>(ServerConfig.ResourceName) is { probe.Length: > 0 } cfg)
            Jigsaw.Platform.Net.NetSettings.Of(engine).probeUrl = cfg.probe;
    }

    static void Override(Engine engine)
    {
        var o = engine.Options;
        string? server = o.Get("--server"), content = o.Get("--content-server"), probe = o.Get("--probe");
        if (server == null && content == null && probe == null) return;
        var loaded = engine.Resources.Load<ServerConfig>(ServerConfig.ResourceName) ?? new ServerConfig();
        var cfg = new ServerConfig
        {
            webService = server ?? loaded.webService,
            contentServer = content ?? loaded.contentServer,
            probe = probe ?? loaded.probe,
            weekPack = loaded.weekPack,
        };
        engine.Resources.Set(ServerConfig.ResourceName, cfg);
        engine.Journal.Record("config-override", ("server", cfg.webService), ("contentServer", cfg.contentServer), ("probe", cfg.probe));
    }
}
