using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The configuration assets read at start-up, with their readers generated at build time: reading
/// them by reflection compiles a few hundred methods while the window opens. Other records still
/// go through reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ServerConfig))]
[JsonSerializable(typeof(UrlsAsset))]
[JsonSerializable(typeof(MusicLists))]
[JsonSerializable(typeof(Orvessa.Ads.ConfigAds))]
internal sealed partial class ConfigJson : JsonSerializerContext
{
    static JsonSerializerOptions? _withFallback;

    // Built on first use (the generated Default is a static of another part of this class), and the
    // same on every thread, so that what the warm-up builds is what the start reads with.
    static JsonSerializerOptions WithFallback => LazyInitializer.EnsureInitialized(ref _withFallback, () => new JsonSerializerOptions(Default.Options)
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(Default, new DefaultJsonTypeInfoResolver()),
    });

    /// <summary>Reads the configuration once ahead of its first use, so its readers are ready; the results are dropped.</summary>
    public static void Warm(string assetsDir)
    {
        foreach (var (type, name) in new[] { (typeof(Shell.ServerConfig), Shell.ServerConfig.ResourceName), (typeof(Shell.UrlsAsset), Shell.UrlsAsset.PathResourcesConfigUrls), (typeof(Shell.MusicLists), Shell.MusicLists.ResourceName), (typeof(Orvessa.Ads.ConfigAds), Orvessa.Ads.AdsController.PathResourcesConfigAds) })
        {
            string file = Path.Combine(assetsDir, name + ".json");
            try { if (File.Exists(file)) _ = Read(File.ReadAllText(file), type); }
            catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException) { } // the start itself reports it
        }
    }

    /// <summary>Sets the engine's record reader to this one.</summary>
    public static void Use(Engine engine) => engine.Resources.RecordReader = Read;

    internal static object? Read(string json, Type type) => JsonSerializer.Deserialize(json, type, WithFallback);
}
