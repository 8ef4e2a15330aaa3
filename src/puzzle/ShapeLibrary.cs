using System.Numerics;
using System.Text.Json;
using Jigsaw.Platform;
using Jigsaw.Platform.IO;
using static Jigsaw.Puzzle.PuzzleController;

namespace Jigsaw.Puzzle;

/// <summary>
/// The piece shape library shipped under assets/shapes: the template sprites (alpha = outline,
/// colours = relief normal map), their sides, and the two size sprites. Loaded once per engine;
/// the board reads it. The coverage check tells, before any board is built, whether every cell a
/// board can ask for has a template.
/// </summary>
public sealed class ShapeLibrary
{
    public const float PixelsPerUnit = 100f;

    public required IReadOnlyList<PuzzleController.PuzzlePart> Parts { get; init; }
    public required Sprite PartWidth { get; init; }
    public required Sprite PartMaxWidth { get; init; }
    public int BodySize { get; init; }
    public int TabDepth { get; init; }

    /// <summary>Side combinations no template produces under any turn and flip; empty when complete.</summary>
    public List<Side[]> Uncovered { get; init; } = new();
    public bool IsComplete => Uncovered.Count == 0;

    sealed record LibraryFile(int bodySize, int tabDepth, List<TemplateEntry> templates);
    sealed record TemplateEntry(string file, int[] id);

    /// <summary>The library of the running engine, loaded on first use; null with the reason logged when unreadable.</summary>
    public static ShapeLibrary? Shared
    {
        get
        {
            var engine = Engine.Current;
            var holder = engine.Services.GetOrAdd(() => new Holder());
            if (!holder.Tried)
            {
                holder.Tried = true;
                holder.Library = TryLoad(Files.Of(engine).Package, "shapes", out var error);
                if (holder.Library == null) Log.Error("piece shape library: " + error);
                else if (!holder.Library.IsComplete)
                    Log.Error("piece shape library: no template for sides " + Describe(holder.Library.Uncovered));
            }
            return holder.Library;
        }
    }

    sealed class Holder { public bool Tried; public ShapeLibrary? Library; }

    public static string Describe(IEnumerable<Side[]> combos) =>
        string.Join(", ", combos.Select(c => "[" + string.Join(" ", c) + "]"));

    /// <summary>The library in <paramref name="folder"/> of the given files (the app's assets in the game).</summary>
    public static ShapeLibrary? TryLoad(FileArea files, string folder, out string error)
    {
        error = "";
        string json = folder + "/library.json";
        if (!Read(files, json, out var bytes, out error)) return null;
        LibraryFile? file;
        // From a stream, which skips a byte-order mark.
        try { file = JsonSerializer.Deserialize<LibraryFile>(new MemoryStream(bytes)); }
        catch (JsonException ex) { error = "library.json is malformed: " + ex.Message; return null; }
        if (file?.templates == null || file.templates.Count == 0) { error = "library.json lists no templates"; return null; }

        var parts = new List<PuzzleController.PuzzlePart>();
        foreach (var t in file.templates)
        {
            if (t.id is not { Length: 4 } || t.id.Any(v => v is < 0 or > 2)) { error = $"{t.file}: id must be four sides of 0, 1 or 2"; return null; }
            var tex = LoadTexture(files, folder + "/" + t.file, out error);
            if (tex == null) return null;
            var sides = t.id.Select(v => (Side)v).ToArray();
            // The body is the bodySize square; each tab adds tabDepth on its side. The pivot is the body's centre.
            float left = sides[3] == Side.convex ? file.tabDepth : 0;
            float bottom = sides[2] == Side.convex ? file.tabDepth : 0;
            float w = file.bodySize + file.tabDepth * ((sides[1] == Side.convex ? 1 : 0) + (sides[3] == Side.convex ? 1 : 0));
            float h = file.bodySize + file.tabDepth * ((sides[0] == Side.convex ? 1 : 0) + (sides[2] == Side.convex ? 1 : 0));
            if (tex.Width != (int)w || tex.Height != (int)h) { error = $"{t.file}: {tex.Width}x{tex.Height}, expected {w}x{h} for its sides"; return null; }
            tex.Wrap = WrapMode.Clamp;
            var pivot = new Vector2((left + file.bodySize / 2f) / w, (bottom + file.bodySize / 2f) / h);
            var sprite = new Sprite(tex, new Rect(0, 0, w, h), pivot, PixelsPerUnit) { Name = Path.GetFileNameWithoutExtension(t.file) };
            parts.Add(new PuzzleController.PuzzlePart { _sprite = sprite, id = sides, Name = sprite.Name });
        }
        var pw = LoadTexture(files, folder + "/partWidth.png", out error);
        if (pw == null) return null;
        var pmw = LoadTexture(files, folder + "/partMaxWidth.png", out error);
        if (pmw == null) return null;
        return new ShapeLibrary
        {
            Parts = parts,
            PartWidth = Sprite.Create(pw, PixelsPerUnit),
            PartMaxWidth = Sprite.Create(pmw, PixelsPerUnit),
            BodySize = file.bodySize,
            TabDepth = file.tabDepth,
            Uncovered = FindUncovered(parts),
        };
    }

    static Texture2D? LoadTexture(FileArea files, string path, out string error)
    {
        if (!Read(files, path, out var bytes, out error)) return null;
        if (!Texture2D.TryDecode(bytes, out var tex, out error)) { error = path + ": " + error; return null; }
        tex!.Name = Path.GetFileNameWithoutExtension(path);
        return tex;
    }

    static bool Read(FileArea files, string path, out byte[] bytes, out string error)
    {
        bytes = Array.Empty<byte>();
        error = "";
        if (!files.Exists(path)) { error = "missing " + Path.Combine(files.Root, path); return false; }
        var read = files.ReadAllBytes(path);
        if (!read.Ok) { error = read.Error; return false; }
        bytes = read.Value!;
        return true;
    }

    /// <summary>
    /// Every definite side combination (recess, flat, convex on each side) that no template fits
    /// under the board's own choice rule. Any cell a board asks for is one of these or a weaker one.
    /// </summary>
    public static List<Side[]> FindUncovered(IReadOnlyList<PuzzleController.PuzzlePart> parts)
    {
        var missing = new List<Side[]>();
        var definite = new[] { Side.recess, Side.flat, Side.convex };
        var rng = new RandomSource(0);
        foreach (var a in definite) foreach (var b in definite) foreach (var c in definite) foreach (var d in definite)
        {
            var need = new[] { a, b, c, d };
            if (GetVedurivPart(need, parts, rng).IsEmpty) missing.Add(need);
        }
        return missing;
    }
}
