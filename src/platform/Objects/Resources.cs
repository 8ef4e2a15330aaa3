using System.Text.Json;

namespace Jigsaw.Platform;

/// <summary>
/// Lookup by path: configuration assets (JSON files under assets/, deserialised into their records)
/// and object templates (builders registered in code).
/// </summary>
public sealed class ResourceStore
{
    readonly Engine _engine;
    readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<(string, Type), object> _assets = new();

    internal ResourceStore(Engine engine) { _engine = engine; }

    /// <summary>Reads and parses a record; replaced by the game's own record reader when it sets one.</summary>
    public Func<string, Type, object?> RecordReader { get; set; } = DefaultReader;

    static object? DefaultReader(string json, Type t) =>
        JsonSerializer.Deserialize(json, t, new JsonSerializerOptions { IncludeFields = true, PropertyNameCaseInsensitive = false, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });

    public void RegisterTemplate(string path, Func<Engine, Transform?, GameObject> build) =>
        _templates[path] = new Template(path, build);

    public Template? LoadTemplate(string path) => _templates.TryGetValue(path, out var t) ? t : null;

    /// <summary>The asset at assets/&lt;path&gt;.json as T, cached; null (and an error logged) when missing or malformed.</summary>
    public T? Load<T>(string path) where T : class
    {
        lock (_assets)
            if (_assets.TryGetValue((path, typeof(T)), out var cached)) return (T)cached;
        string file = Path.Combine(_engine.Paths.AssetsDir, path + ".json");
        if (!File.Exists(file)) { Log.Error($"resource '{path}' not found ({file})"); return null; }
        try
        {
            var value = RecordReader(File.ReadAllText(file), typeof(T)) as T;
            if (value == null) { Log.Error($"resource '{path}' is empty"); return null; }
            lock (_assets) _assets[(path, typeof(T))] = value;
            return value;
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            Log.Error($"resource '{path}' is malformed: {ex.Message}");
            return null;
        }
    }

    static readonly string[] PictureEndings = { "", ".png", ".jpg", ".jpeg" };

    /// <summary>
    /// The picture at assets/&lt;path&gt; (as given, or with .png, .jpg or .jpeg), decoded once and shared;
    /// null (and an error logged) when there is none or it does not decode. Callers must not dispose it.
    /// </summary>
    public Texture2D? LoadTexture(string path)
    {
        lock (_assets)
            if (_assets.TryGetValue((path, typeof(Texture2D)), out var cached)) return (Texture2D)cached;
        var package = IO.Files.Of(_engine).Package;
        foreach (var ending in PictureEndings)
        {
            string name = path + ending;
            if (!package.Exists(name)) continue;
            var bytes = package.ReadAllBytes(name);
            if (!bytes.Ok) { Log.Error($"resource picture '{name}' not read: {bytes.Error}"); return null; }
            if (!Texture2D.TryDecode(bytes.Value, out var texture, out var error)) { Log.Error($"resource picture '{name}': {error}"); return null; }
            texture!.Name = path;
            lock (_assets) _assets[(path, typeof(Texture2D))] = texture;
            return texture;
        }
        Log.Error($"resource picture '{path}' not found");
        return null;
    }

    /// <summary>The picture at assets/&lt;path&gt; as a sprite over the whole texture; null when there is none.</summary>
    public Sprite? LoadSprite(string path)
    {
        lock (_assets)
            if (_assets.TryGetValue((path, typeof(Sprite)), out var cached)) return (Sprite)cached;
        if (LoadTexture(path) is not { } texture) return null;
        var sprite = Sprite.Create(texture);
        sprite.Name = path;
        lock (_assets) _assets[(path, typeof(Sprite))] = sprite;
        return sprite;
    }

    /// <summary>
    /// The built-in sprite atlas at assets/&lt;path&gt;.png with its index at assets/&lt;path&gt;.atlas, read once
    /// and shared; null (and an error logged) when either is missing or does not read.
    /// </summary>
    public Bundles.SpriteAtlas? LoadAtlas(string path)
    {
        lock (_assets)
            if (_assets.TryGetValue((path, typeof(Bundles.SpriteAtlas)), out var cached)) return (Bundles.SpriteAtlas)cached;
        var package = IO.Files.Of(_engine).Package;
        var sheet = package.ReadAllBytes(path + ".png");
        var index = package.ReadAllBytes(path + Bundles.SpriteAtlas.IndexEnding);
        if (!sheet.Ok || !index.Ok) { Log.Error($"resource atlas '{path}' not read: {(sheet.Ok ? index.Error : sheet.Error)}"); return null; }
        if (!Bundles.SpriteAtlas.TryRead(Path.GetFileName(path), sheet.Value, index.Value, out var atlas, out var error)) { Log.Error($"resource atlas '{path}': {error}"); return null; }
        lock (_assets) _assets[(path, typeof(Bundles.SpriteAtlas))] = atlas!;
        return atlas;
    }

    /// <summary>Sets a resource in memory, as tests and overrides do.</summary>
    public void Set<T>(string path, T value) where T : class { lock (_assets) _assets[(path, typeof(T))] = value; }

    public string AssetPath(string relative) => Path.Combine(_engine.Paths.AssetsDir, relative);
}

/// <summary>The running engine's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Engine.Current.Resources.Load<T>(path);
    public static Template? LoadTemplate(string path) => Engine.Current.Resources.LoadTemplate(path);
    public static Texture2D? LoadTexture(string path) => Engine.Current.Resources.LoadTexture(path);
    public static Sprite? LoadSprite(string path) => Engine.Current.Resources.LoadSprite(path);
    public static Bundles.SpriteAtlas? LoadAtlas(string path) => Engine.Current.Resources.LoadAtlas(path);
}
