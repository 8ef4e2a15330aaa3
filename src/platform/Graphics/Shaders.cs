using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>The GLSL sources of a shader name.</summary>
public readonly record struct ShaderSource(string Name, string VertexPath, string FragmentPath);

/// <summary>
/// What a shader's fragment stage computes, on the CPU, for one quad: called once per quad with the
/// quad's material, its texture and how far its texture coordinates move per target pixel along
/// x and along y (what the GPU's derivatives give); returns the colour (unpremultiplied) of a
/// texture coordinate with the quad's tint. Called from several threads at once: read only.
/// </summary>
public delegate CpuFragment CpuShader(Material? material, Texture2D? texture, Vector2 uvPerPixelX, Vector2 uvPerPixelY);

/// <summary>One fragment of a <see cref="CpuShader"/>.</summary>
public delegate Color32 CpuFragment(Vector2 uv, Color32 tint);

/// <summary>
/// Shader names to GLSL files. "Sprites/Default" is assets/shaders/Sprites/Default.vs and .fs; any
/// other name is found the same way under assets/shaders/ unless registered with its own files.
/// A shader that is missing or does not compile is reported once and drawn with the default.
/// </summary>
public sealed class ShaderLibrary
{
    readonly Engine _engine;
    readonly Dictionary<string, ShaderSource> _registered = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _broken = new(StringComparer.Ordinal);
    // Names whose files were found, with their sources: resolved every frame, so kept.
    readonly Dictionary<string, ShaderSource> _found = new(StringComparer.Ordinal);
    readonly Dictionary<string, CpuShader> _cpu = new(StringComparer.Ordinal);

    ShaderLibrary(Engine engine)
    {
        _engine = engine;
        _cpu[GlowShader.Name] = GlowShader.Cpu;
    }

    public static ShaderLibrary Of(Engine e) => e.Services.GetOrAdd(e, static e => new ShaderLibrary(e));

    /// <summary>Paths relative to the assets folder, or absolute.</summary>
    public void Register(string name, string vertexPath, string fragmentPath)
    {
        _registered[name] = new ShaderSource(name, Full(vertexPath), Full(fragmentPath));
        _broken.Remove(name);
        _found.Remove(name);
    }

    string Full(string path) => Path.IsPathRooted(path) ? path : _engine.Paths.Asset(path);

    /// <summary>Where a name's sources are, whether or not the files exist.</summary>
    public ShaderSource SourceOf(string name) =>
        _registered.TryGetValue(name, out var s) ? s
        : new ShaderSource(name, _engine.Paths.Asset(Path.Combine("shaders", name + ".vs")), _engine.Paths.Asset(Path.Combine("shaders", name + ".fs")));

    /// <summary>The sources to compile for a name: its own, or the default's when its files are missing or it failed before.</summary>
    public ShaderSource Resolve(string? name)
    {
        name ??= Shaders.DefaultName;
        if (_broken.ContainsKey(name)) return SourceOf(Shaders.DefaultName);
        if (_found.TryGetValue(name, out var known)) return known;
        var s = SourceOf(name);
        string? missing = !File.Exists(s.VertexPath) ? s.VertexPath : !File.Exists(s.FragmentPath) ? s.FragmentPath : null;
        if (missing == null) { _found[name] = s; return s; }
        MarkBroken(name, $"file {missing} not found");
        return SourceOf(Shaders.DefaultName);
    }

    /// <summary>Records a shader as unusable (missing, compile error) and logs it once.</summary>
    public void MarkBroken(string name, string reason)
    {
        if (_broken.ContainsKey(name)) return;
        _broken[name] = reason;
        Log.Error(name == Shaders.DefaultName
            ? $"shader '{name}' unusable ({reason}); drawing with the backend's built-in shader"
            : $"shader '{name}' unusable ({reason}); drawing with '{Shaders.DefaultName}' instead");
        // What is drawn now may not look as designed: the player hears of it once, the log has which file.
        _engine.Notices.Post(BrokenNotice, BrokenTerm, NoticeKind.Lasting);
    }

    /// <summary>
    /// A GLSL file's text with its <c>#include "file"</c> lines replaced by that file (beside it, not
    /// outside the shaders folder), whose own <c>#version</c> line is left out, so variants share code.
    /// </summary>
    public string ReadSource(string path) => ReadSource(Path.GetFullPath(path), 0);

    string ReadSource(string path, int depth)
    {
        var text = File.ReadAllText(path);
        if (!text.Contains("#include", StringComparison.Ordinal)) return text;
        var root = Path.GetFullPath(_engine.Paths.Asset("shaders")) + Path.DirectorySeparatorChar;
        var sb = new System.Text.StringBuilder();
        foreach (var line in text.Split('\n'))
        {
            var t = line.Trim();
            if (!t.StartsWith("#include", StringComparison.Ordinal)) { sb.Append(line).Append('\n'); continue; }
            int q0 = t.IndexOf('"'), q1 = t.LastIndexOf('"');
            var inc = q1 > q0 ? Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, t[(q0 + 1)..q1])) : "";
            if (depth >= 8 || !inc.StartsWith(root, StringComparison.Ordinal) || !File.Exists(inc))
                throw new InvalidDataException($"{path}: cannot include '{t}'");
            foreach (var l in ReadSource(inc, depth + 1).Split('\n'))
                if (!l.TrimStart().StartsWith("#version", StringComparison.Ordinal)) sb.Append(l).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// The CPU version of a shader, run where there is no GPU (the headless host) when it draws into
    /// a render texture; a shader without one is drawn there as a plain textured quad.
    /// </summary>
    public void SetCpuVersion(string name, CpuShader shader) => _cpu[name] = shader;

    public CpuShader? CpuVersion(string? name) => name != null && _cpu.TryGetValue(name, out var s) ? s : null;

    public const string BrokenNotice = "shader-broken", BrokenTerm = "Notices/drawingBroken";

    public bool IsBroken(string name) => _broken.ContainsKey(name);
    public IReadOnlyDictionary<string, string> Broken => _broken;
}

/// <summary>Shader registration on the running engine.</summary>
public static class Shaders
{
    public const string DefaultName = "Sprites/Default";

    public static void Register(string name, string vertexPath, string fragmentPath) =>
        ShaderLibrary.Of(Engine.Current).Register(name, vertexPath, fragmentPath);
}
