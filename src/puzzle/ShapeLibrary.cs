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

    /// <summary>What was wrong with the files and how it was covered (a template left out, a size sprite made up).</summary>
    public IReadOnlyList<string> Problems { get; init; } = Array.Empty<string>();

    /// <summary>Side combinations no template produces under any turn and flip; empty when complete.</summary>
    public List<Side[]> Uncovered { get; init; } = new();
    public bool IsComplete => Uncovered.Count == 0;

    sealed record LibraryFile(int bodySize, int tabDepth, List<TemplateEntry> templates);
    sealed record TemplateEntry(string file, int[] id);

    /// <summary>Notice key and term shown when the pieces cannot be made as designed.</summary>
    public const string BrokenNotice = "shapes-broken", BrokenTerm = "Notices/piecesBroken";

    /// <summary>
    /// The library of the running engine, loaded on first use; null when unreadable. Every problem is
    /// logged as an error; one that changes the puzzle (no library, a side combination without a
    /// template) is also shown to the player.
    /// </summary>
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
                else foreach (var p in holder.Library.Problems) Log.Error("piece shape library: " + p);
                if (holder.Library is { IsComplete: false })
                    Log.Error("piece shape library: no template for sides " + Describe(holder.Library.Uncovered));
                if (holder.Library is not { IsComplete: true })
                    engine.Notices.Post(BrokenNotice, BrokenTerm, NoticeKind.Lasting);
            }
            return holder.Library;
        }
    }

    sealed class Holder { public bool Tried; public ShapeLibrary? Library; }

    public static string Describe(IEnumerable<Side[]> combos) =>
        string.Join(", ", combos.Select(c => "[" + string.Join(" ", c) + "]"));

    /// <summary>
    /// The library in <paramref name="folder"/> of the given files (the app's assets in the game). Null only
    /// when library.json cannot be used; a bad template is left out and a bad size sprite is replaced by a
    /// blank one of the size it must have, each listed in <see cref="Problems"/>.
    /// </summary>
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
        if (file.bodySize <= 0 || file.tabDepth < 0) { error = $"library.json: body size {file.bodySize} and tab depth {file.tabDepth} make no piece"; return null; }

        var problems = new List<string>();
        var parts = new List<PuzzleController.PuzzlePart>();
        foreach (var t in file.templates)
        {
            var part = LoadTemplate(files, folder, file, t, out var why);
            if (part != null) parts.Add(part);
            else problems.Add(why + "; left out");
        }
        if (parts.Count == 0) { error = "no template could be read: " + string.Join("; ", problems); return null; }
        // Only their sizes are used: a blank sprite of the right size stands in for a bad one.
        var pw = SizeSprite(files, folder + "/partWidth.png", file.bodySize, file.bodySize, problems);
        var pmw = SizeSprite(files, folder + "/partMaxWidth.png", file.bodySize + 2 * file.tabDepth, file.bodySize, problems);
        return new ShapeLibrary
        {
            Parts = parts,
            PartWidth = pw,
            PartMaxWidth = pmw,
            BodySize = file.bodySize,
            TabDepth = file.tabDepth,
            Problems = problems,
            Uncovered = FindUncovered(parts),
        };
    }

    static PuzzleController.PuzzlePart? LoadTemplate(FileArea files, string folder, LibraryFile file, TemplateEntry t, out string error)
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
        if (tex.Width != (int)w || tex.Height != (int)h) { error = $"{t.file}: {tex.Width}x{tex.Height}, expected {w}x{h} for its sides"; tex.Dispose(); return null; }
        tex.Wrap = WrapMode.Clamp;
        var pivot = new Vector2((left + file.bodySize / 2f) / w, (bottom + file.bodySize / 2f) / h);
        var sprite = new Sprite(tex, new Rect(0, 0, w, h), pivot, PixelsPerUnit) { Name = Path.GetFileNameWithoutExtension(t.file) };
        error = "";
        return new PuzzleController.PuzzlePart { _sprite = sprite, id = sides, Name = sprite.Name };
    }

    static Sprite SizeSprite(FileArea files, string path, int width, int height, List<string> problems)
    {
        var tex = LoadTexture(files, path, out var error);
        if (tex == null)
        {
            problems.Add(error + "; a blank one of that size is used");
            tex = new Texture2D(width, height) { Name = Path.GetFileNameWithoutExtension(path) };
        }
        return Sprite.Create(tex, PixelsPerUnit);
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
