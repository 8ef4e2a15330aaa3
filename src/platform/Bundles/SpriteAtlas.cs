using System.Text.Json;
using System.Text.Json.Serialization;

namespace Jigsaw.Platform.Bundles;

/// <summary>
/// Named sprites cut from one sheet. A bundle carries an atlas as two entries: the sheet (PNG) under
/// the atlas name and its index (JSON) under the name + ".atlas"; a built-in atlas is the same pair
/// among the resources ("atlases/NAME.png" and "atlases/NAME.atlas"). The index lists the sprites in
/// order, each a rectangle in sheet pixels measured from the sheet's top-left corner:
/// {"sprites":[{"name":"0","x":0,"y":0,"w":96,"h":96}, ...]}.
/// </summary>
public sealed class SpriteAtlas
{
    public const string IndexEnding = ".atlas";
    public const int MaxSprites = 4096;

    readonly Sprite[] _sprites;

    SpriteAtlas(string name, Texture2D sheet, Sprite[] sprites) { Name = name; Sheet = sheet; _sprites = sprites; }

    public string Name { get; }
    public Texture2D Sheet { get; }
    public int SpriteCount => _sprites.Length;
    /// <summary>The sprites' names in index order.</summary>
    public IEnumerable<string> SpriteNames => _sprites.Select(s => s.Name);

    /// <summary>A copy of the named sprite, named with "(Clone)" after it; null when there is none.</summary>
    public Sprite? GetSprite(string name)
    {
        foreach (var s in _sprites) if (s.Name == name) return Copy(s);
        return null;
    }

    /// <summary>Copies of the first <paramref name="count"/> sprites in index order (all of them when fewer).</summary>
    public Sprite[] GetSprites(int count = int.MaxValue) => _sprites.Take(Math.Max(0, count)).Select(Copy).ToArray();

    static Sprite Copy(Sprite s) => new(s.Texture, s.Rect, s.Pivot, s.PixelsPerUnit) { Name = s.Name + "(Clone)" };

    // ---- the index ----

    public sealed record Cell(
        [property: JsonPropertyName("name")] string Name,
        [property: JsonPropertyName("x")] int X,
        [property: JsonPropertyName("y")] int Y,
        [property: JsonPropertyName("w")] int Width,
        [property: JsonPropertyName("h")] int Height);

    sealed record Index([property: JsonPropertyName("sprites")] Cell[]? Sprites);

    static readonly JsonSerializerOptions IndexJson = new() { WriteIndented = false };

    public static string WriteIndex(IEnumerable<Cell> cells) => JsonSerializer.Serialize(new Index(cells.ToArray()), IndexJson);

    /// <summary>The two bundle entries of an atlas: its sheet and its index.</summary>
    public static IEnumerable<KeyValuePair<string, byte[]>> BundleEntries(string name, byte[] sheetPng, IEnumerable<Cell> cells) => new[]
    {
        new KeyValuePair<string, byte[]>(name, sheetPng),
        new KeyValuePair<string, byte[]>(name + IndexEnding, System.Text.Encoding.UTF8.GetBytes(WriteIndex(cells))),
    };

    /// <summary>An atlas from its sheet's bytes and its index; every fault comes back as the error text.</summary>
    public static bool TryRead(string name, ReadOnlySpan<byte> sheet, ReadOnlySpan<byte> index, out SpriteAtlas? atlas, out string error)
    {
        atlas = null;
        Cell[] cells;
        try { cells = JsonSerializer.Deserialize<Index>(index)?.Sprites ?? throw new JsonException("no sprites"); }
        catch (JsonException ex) { error = $"atlas {name}: index does not read: {ex.Message}"; return false; }
        if (cells.Length > MaxSprites) { error = $"atlas {name}: {cells.Length} sprites, more than {MaxSprites}"; return false; }
        if (!Texture2D.TryDecode(sheet, out var texture, out var decodeError)) { error = $"atlas {name}: sheet: {decodeError}"; return false; }
        texture!.Name = name;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var sprites = new Sprite[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            if (c == null || string.IsNullOrEmpty(c.Name) || !seen.Add(c.Name)) { error = $"atlas {name}: sprite {i} has no name or a repeated one"; texture.Dispose(); return false; }
            if (c.Width <= 0 || c.Height <= 0 || c.X < 0 || c.Y < 0 || c.X + c.Width > texture.Width || c.Y + c.Height > texture.Height)
            { error = $"atlas {name}: sprite '{c.Name}' lies outside the {texture.Width}x{texture.Height} sheet"; texture.Dispose(); return false; }
            // The index counts rows from the top, the texture from the bottom.
            sprites[i] = new Sprite(texture, new Rect(c.X, texture.Height - c.Y - c.Height, c.Width, c.Height), new System.Numerics.Vector2(0.5f, 0.5f)) { Name = c.Name };
        }
        atlas = new SpriteAtlas(name, texture, sprites);
        error = "";
        return true;
    }

    /// <summary>The atlas a bundle carries under this name.</summary>
    public static bool TryLoad(PackBundle bundle, string name, out SpriteAtlas? atlas, out string error)
    {
        atlas = null;
        if (!bundle.TryReadBytes(name, out var sheet, out error)) return false;
        if (!bundle.TryReadBytes(name + IndexEnding, out var index, out error)) return false;
        return TryRead(name, sheet, index, out atlas, out error);
    }
}
