using System.Globalization;
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Platform.IO;
using Jigsaw.Platform.Data;
using Jigsaw.Puzzle;
using Jigsaw.Services;

namespace Orvessa.DebugTools;

/// <summary>
/// Replays a board received in a support report: the camera takes the reported place and size, and
/// every piece the reported position (hundredths of a world unit), piece (row i, column j) taking
/// record j + columns × i. A report of another grid is refused.
/// </summary>
public sealed class ReadGameStateCall : Component
{
    public const string DefaultPath = "board-report.json";

    /// <summary>The report's file in the data folder.</summary>
    public string path = DefaultPath;
    public Button? _button;
    public PuzzleController? _board;

    /// <summary>What the last read did, for the tool's status line.</summary>
    public string LastResult { get; private set; } = "";

    protected override void OnCreate() => _button?.Click.AddListener(() => Read());

    public bool Read()
    {
        var board = _board;
        if (board == null) return Fail("no board to replay on");
        var text = Files.Of(Engine).Data.ReadAllText(path);
        if (!text.Ok) return Fail("board report " + path + " not read: " + text.Error);
        if (!TryParse(text.Value!, out var report, out var error)) return Fail("board report " + path + ": " + error);
        int rows = board.Rows, cols = board.Columns;
        if (report._data.Length != rows * cols)
            return Fail(string.Format(CultureInfo.InvariantCulture, "board report {0} holds {1} pieces, the board has {2}", path, report._data.Length, rows * cols));

        if (Camera.Main is { } cam)
        {
            cam.Transform.Position = new Vector3(report._camPos.x, report._camPos.y, report._camPos.z);
            cam.OrthographicSize = report._camScale;
        }
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                var p = report._data[j + cols * i];
                board.Parts[i, j].Transform.Position = new Vector3(p.x, p.y, p.z) / 100f;
            }
        LastResult = string.Format(CultureInfo.InvariantCulture, "replayed {0} pieces from {1}", rows * cols, path);
        Log.Info(LastResult);
        return true;
    }

    bool Fail(string why)
    {
        LastResult = why;
        Log.Error(why);
        return false;
    }

    /// <summary>A board report as the support mail posts it, read with the sender's own record.</summary>
    public static bool TryParse(string json, out SendGameStateSupport.Wraper report, out string error)
    {
        report = new SendGameStateSupport.Wraper();
        if (!JsonRecords.TryDeserialize<SendGameStateSupport.Wraper>(json, out var read, out error)) return false;
        if (read?._data == null || Array.IndexOf(read._data, null) >= 0) { error = "no piece records"; return false; }
        read._camPos ??= new SendGameStateSupport.Position();
        report = read;
        return true;
    }
}
