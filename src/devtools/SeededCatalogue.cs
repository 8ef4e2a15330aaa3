using System.Globalization;
using Jigsaw.Browser;
using Jigsaw.Content;
using Jigsaw.Platform;

namespace Orvessa.DebugTools;

/// <summary>
/// A catalogue of many server packs for benchmarks and tests of the pack list: the built-in pack
/// and <c>count</c> packs that are not downloaded, each with a small preview already stored in the
/// data folder, so every cell has a picture to load as it scrolls in.
/// </summary>
public static class SeededCatalogue
{
    /// <summary>Call before the engine boots.</summary>
    public static void Use(Engine engine, int count, int previewSize = 256)
    {
        var packs = new List<PuzzlePack>
        {
            new(1, "Packs/PaintedLands", CellPack.TypePack.defaultPack, false, 10, 0, "", true, true, "pictures/DefaultPackPreview", 0)
            { OrderIndex = count + 1, DefultOrderIndex = count + 1 },
        };
        for (int i = 0; i < count; i++)
        {
            int id = 100 + i;
            packs.Add(new PuzzlePack(id, "Seeded" + id.ToString(CultureInfo.InvariantCulture), CellPack.TypePack.notDownloadedFree, false,
                12, 5, "Seeded" + id.ToString(CultureInfo.InvariantCulture), false, true, "", (uint)(1 << (i % 7)))
            { OrderIndex = count - i, DefultOrderIndex = count - i });
            WritePreview(engine, id, previewSize, i);
        }
        VedurivStore.UseForRun(engine, new VedurivStore { _packs = packs.ToArray(), _countExtraServerPack = 0 });
        // The full list counts as received, so no placeholders are added.
        engine.Prefs.SetString(DownloadAllPackInfoFromServer.LAST_CHECK, "26.12.27.00.00.00");
    }

    static void WritePreview(Engine engine, int id, int size, int i)
    {
        var tex = new Texture2D(size, size);
        var px = tex.Pixels;
        byte r = (byte)(60 + i * 37 % 180), g = (byte)(80 + i * 53 % 160), b = (byte)(90 + i * 71 % 150);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = new Color32((byte)(r + x * 60 / size), (byte)(g + y * 60 / size), b, 255);
        var written = Jigsaw.Platform.IO.Files.Of(engine).Data.WriteAllBytes(PreviewManipulation.SaveAndLoadPreview.PathName(id, 0) + "V", tex.EncodeToJpg());
        if (!written.Ok) Log.Error("seeded preview not written: " + written.Error);
        tex.Dispose();
    }
}
