using System.Globalization;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Services;

namespace Jigsaw.Puzzle;

// Smallest forms of what the puzzle scene calls before their own parts exist: each keeps the name
// and the call, and journals what the full one would do.

/// <summary>Background sizing of the in-game settings: the board's background is the camera's own colour for now.</summary>
public sealed class BgSizeController : Component
{
    public void Ini() => Journal.Write("puzzle-bg", ("call", "Ini"));
}

/// <summary>The photo store: no photo puzzles yet, so no photo can be read.</summary>
public static class CustomImgStore
{
    public static IReadOnlyList<int>? Ids => null;

    /// <summary>Whether the photo's picture file exists: never, until photos can be added.</summary>
    public static bool IsExist(int id) => false;

    public static Texture2D? LoadImg(int id)
    {
        Log.Error("photo " + id.ToString(CultureInfo.InvariantCulture) + " cannot be read: photo puzzles are not built yet");
        return null;
    }

    public const string CUSTOM_IMG_PREVIE = "{0}/CustomImg/CImg{1}V";

    sealed class PreviewQueue
    {
        public readonly object Lock = new();
        public readonly Queue<(uint Id, Action<uint, byte[]?> Action)> Order = new();
    }

    /// <summary>
    /// The preview bytes of a photo, or null when its file is missing; one worker reads the requests
    /// in the order asked and each answer comes back on the main thread.
    /// </summary>
    public static void LoadPreivew(uint id, Action<uint, byte[]?> callback)
    {
        var engine = Engine.Current;
        var q = engine.Services.GetOrAdd<PreviewQueue>();
        var area = Jigsaw.Platform.IO.Files.DataFolder;
        bool start;
        lock (q.Lock)
        {
            q.Order.Enqueue((id, callback));
            start = q.Order.Count == 1;
        }
        if (!start) return;
        Task.Run(async () =>
        {
            while (true)
            {
                (uint Id, Action<uint, byte[]?> Action) rec;
                lock (q.Lock) rec = q.Order.Peek();
                string file = "CustomImg/CImg" + rec.Id.ToString(CultureInfo.InvariantCulture) + "V";
                byte[]? bytes = null;
                try
                {
                    if (area.Exists(file) && await area.ReadAllBytesAsync(file).ConfigureAwait(false) is { Ok: true } r) bytes = r.Value;
                }
                catch (Exception ex) { Log.Exception(ex, "photo preview " + rec.Id.ToString(CultureInfo.InvariantCulture)); }
                engine.MainThread.Post(() => rec.Action(rec.Id, bytes));
                lock (q.Lock)
                {
                    q.Order.Dequeue();
                    if (q.Order.Count == 0) return;
                }
            }
        });
    }
}
