using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Jigsaw.Platform;
using Jigsaw.Platform.IO;
using Jigsaw.Puzzle;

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
        if (report.Data.Length != rows * cols)
            return Fail(string.Format(CultureInfo.InvariantCulture, "board report {0} holds {1} pieces, the board has {2}", path, report.Data.Length, rows * cols));

        if (Camera.Main is { } cam)
        {
            cam.Transform.Position = report.CamPos;
            cam.OrthographicSize = report.CamScale;
        }
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
                board.Parts[i, j].Transform.Position = report.Data[j + cols * i] / 100f;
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

    /// <summary>A board report as the support mail posts it.</summary>
    public readonly record struct Report(Vector3[] Data, float CamScale, Vector3 CamPos);

    public static bool TryParse(string json, out Report report, out string error)
    {
        report = default;
        error = "";
        try
        {
            if (JsonNode.Parse(json) is not JsonObject o) { error = "not a JSON object"; return false; }
            if (o["_data"] is not JsonArray data) { error = "no \"_data\""; return false; }
            var points = new Vector3[data.Count];
            for (int k = 0; k < data.Count; k++)
            {
                if (data[k] is not JsonObject p) { error = "record " + k + " is not an object"; return false; }
                points[k] = new Vector3((int)p["x"]!, (int)p["y"]!, (int)p["z"]!);
            }
            var pos = o["_camPos"] as JsonObject;
            var cam = pos == null ? Vector3.Zero : new Vector3((float)pos["x"]!, (float)pos["y"]!, (float)pos["z"]!);
            report = new Report(points, (float?)o["_camScale"] ?? 5f, cam);
            return true;
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            error = ex.Message;
            return false;
        }
    }
}
