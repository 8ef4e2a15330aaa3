using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// One textured quad: four corners (bottom-left, bottom-right, top-right, top-left), their texture
/// coordinates (v up) and a tint. A null texture draws a plain white quad tinted by the colour.
/// </summary>
public struct DrawQuad
{
    public Texture2D? Texture;
    public Material? Material;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color32 Color;
    /// <summary>Index into the list's clip stack; -1 for none.</summary>
    public int Clip;
    /// <summary>Stacking level inside a camera pass: renderers that share sorting layer and order share one, later ones lie above.</summary>
    public int Level;
    /// <summary>Whether the quad casts a shadow or is one (see <see cref="QuadDepth"/>).</summary>
    public QuadDepth Depth;
    /// <summary>A shadow's softness (0 to 1); its shader gets it as vertexTexCoord2.</summary>
    public float ShadowSoftness;
}

/// <summary>
/// How a quad takes part in a pass with shadows: a caster writes its level's depth where it is not
/// clear; a shadow lies a hair below its caster's level and is drawn after the run of casters it
/// belongs to, only where what is drawn lies below it (never on its own level, a group's seams).
/// </summary>
public enum QuadDepth : byte { None, Caster, Shadow }

/// <summary>
/// The quads one source (a canvas, a camera's sprites) wants drawn, in drawing order, with optional
/// screen-space clip rectangles (scroll views). The renderer batches consecutive quads that share a
/// texture, a material and a clip.
/// </summary>
public sealed class DrawList
{
    readonly List<DrawQuad> _quads = new();
    readonly List<Rect> _clips = new();
    readonly Stack<int> _clipStack = new();
    // Shadows of the current run of casters, drawn after it.
    readonly List<DrawQuad> _shadows = new();

    public IReadOnlyList<DrawQuad> Quads => _quads;
    public IReadOnlyList<Rect> Clips => _clips;
    public int Count => _quads.Count;
    /// <summary>The stacking level stamped on quads added from now on.</summary>
    public int Level { get; set; }
    /// <summary>Whether sprites may add their drop shadows (cameras that draw shadows set it).</summary>
    public bool ShadowsAllowed { get; set; }
    /// <summary>Some quad is a shadow: the pass is drawn with depth by level.</summary>
    public bool HasShadows { get; private set; }

    public void Clear() { _quads.Clear(); _shadows.Clear(); _clips.Clear(); _clipStack.Clear(); Level = 0; ShadowsAllowed = false; HasShadows = false; Casting = false; }

    int CurrentClip => _clipStack.Count > 0 ? _clipStack.Peek() : -1;

    /// <summary>Clips what follows to the rectangle (intersected with the enclosing clip).</summary>
    public void PushClip(Rect rect)
    {
        if (_clipStack.Count > 0)
        {
            var outer = _clips[_clipStack.Peek()];
            float x0 = MathF.Max(outer.X, rect.X), y0 = MathF.Max(outer.Y, rect.Y);
            float x1 = MathF.Min(outer.XMax, rect.XMax), y1 = MathF.Min(outer.YMax, rect.YMax);
            rect = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        _clips.Add(rect);
        _clipStack.Push(_clips.Count - 1);
    }

    public void PopClip() { if (_clipStack.Count > 0) _clipStack.Pop(); }

    public void Add(in DrawQuad q)
    {
        var copy = q;
        copy.Clip = CurrentClip;
        copy.Level = Level;
        if (Casting && copy.Depth == QuadDepth.None) copy.Depth = QuadDepth.Caster;
        if (copy.Depth == QuadDepth.Shadow) { _shadows.Add(copy); HasShadows = true; return; }
        if (copy.Depth != QuadDepth.Caster) FlushShadows();
        _quads.Add(copy);
    }

    /// <summary>Quads added while set cast shadows.</summary>
    internal bool Casting { get; set; }

    /// <summary>Ends the run of casters: their shadows follow them.</summary>
    public void FlushShadows()
    {
        if (_shadows.Count == 0) return;
        _quads.AddRange(_shadows);
        _shadows.Clear();
    }

    /// <summary>An axis-aligned quad.</summary>
    public void AddRect(Texture2D? texture, Rect rect, Vector2 uvMin, Vector2 uvMax, Color32 color, Material? material = null)
    {
        Add(new DrawQuad
        {
            Texture = texture, Material = material, Color = color,
            P0 = new(rect.X, rect.Y), P1 = new(rect.XMax, rect.Y), P2 = new(rect.XMax, rect.YMax), P3 = new(rect.X, rect.YMax),
            Uv0 = uvMin, Uv1 = new(uvMax.X, uvMin.Y), Uv2 = uvMax, Uv3 = new(uvMin.X, uvMax.Y),
        });
    }

    /// <summary>Any quad: corners in order bottom-left, bottom-right, top-right, top-left.</summary>
    public void AddQuad(Texture2D? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
                        Vector2 uvMin, Vector2 uvMax, Color32 color, Material? material = null)
    {
        Add(new DrawQuad
        {
            Texture = texture, Material = material, Color = color, P0 = p0, P1 = p1, P2 = p2, P3 = p3,
            Uv0 = uvMin, Uv1 = new(uvMax.X, uvMin.Y), Uv2 = uvMax, Uv3 = new(uvMin.X, uvMax.Y),
        });
    }
}

/// <summary>
/// Something drawn over the world in screen pixels (origin bottom left), such as a UI canvas.
/// Higher <see cref="SortingOrder"/> draws later (on top). Register through <see cref="ScreenLayers"/>.
/// </summary>
public interface IScreenDrawSource
{
    int SortingOrder { get; }
    bool Visible { get; }
    void BuildDrawList(DrawList list, ScreenInfo screen);
}

/// <summary>The screen-space sources of one engine; components add themselves when enabled.</summary>
public sealed class ScreenLayers
{
    readonly List<IScreenDrawSource> _sources = new();
    public IReadOnlyList<IScreenDrawSource> Sources => _sources;
    public void Add(IScreenDrawSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    public void Remove(IScreenDrawSource s) => _sources.Remove(s);

    public static ScreenLayers Of(Engine e) => e.Services.GetOrAdd(() => new ScreenLayers());
}

/// <summary>
/// A shader by name plus named properties (textures, floats, vectors). The renderer compiles the
/// shader on first use; "Sprites/Default" is the engine's own.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, object> _props = new(StringComparer.Ordinal);

    public Material(string shaderName) { ShaderName = shaderName; }
    public Material(Material other)
    {
        ShaderName = other.ShaderName;
        foreach (var (k, v) in other._props) _props[k] = v;
        Name = other.Name;
    }

    public string ShaderName { get; set; }
    public string Name { get; set; } = "";
    /// <summary>Bumped on every change, so renderers can cache uniforms.</summary>
    public int Version { get; private set; }
    public IReadOnlyDictionary<string, object> Properties => _props;
    /// <summary>The same, enumerated without allocating (renderers read it every frame).</summary>
    internal Dictionary<string, object> PropertyPairs => _props;

    public void SetTexture(string name, Texture2D? t) { if (t == null) _props.Remove(name); else _props[name] = t; Version++; }
    public void SetFloat(string name, float v) { _props[name] = v; Version++; }
    public void SetVector(string name, Vector4 v) { _props[name] = v; Version++; }
    public void SetColor(string name, Color c) { _props[name] = c.ToVector4(); Version++; }

    public Texture2D? GetTexture(string name) => _props.TryGetValue(name, out var v) ? v as Texture2D : null;
    public float GetFloat(string name) => _props.TryGetValue(name, out var v) && v is float f ? f : 0f;
    public Vector4 GetVector(string name) => _props.TryGetValue(name, out var v) && v is Vector4 f ? f : default;
    public bool HasProperty(string name) => _props.ContainsKey(name);
}
