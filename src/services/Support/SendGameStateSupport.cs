using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Platform.Net;
using Jigsaw.Puzzle;
using Jigsaw.Shell;

namespace Jigsaw.Services;

/// <summary>
/// The board report: where every piece of the open puzzle lies, with the camera, posted to the
/// web service beside a support mail while the web service has switched reports on, so that the
/// reported problem can be replayed.
/// </summary>
public static class SendGameStateSupport
{
    public const string SendGameStateSupportInfo = "SendGameStateSupportInfo";
    public const string Path = "/veduriv_vostrel/Analitycs/CallSupport.php";
    public const string GameScene = "GameScene";

    public static string _url => ServerConfig.Load().webService.TrimEnd('/') + Path;

    /// <summary>A piece's world position × 100, cut toward zero.</summary>
    public sealed class Data
    {
        public int x, y, z;
    }

    public sealed class Position
    {
        public float x, y, z;
    }

    public sealed class Wraper
    {
        public Data[] _data = Array.Empty<Data>();
        public float _camScale;
        public string _sizeScreen = "";
        public Position _camPos = new();
        public int _count;
    }

    public static bool NeedSend => Prefs.GetString(SendGameStateSupportInfo).Length > 0;

    public static string CreateID(string bundle, string version, string model) => bundle + "_" + version + "_" + model;

    /// <summary>The records of a board grid: the first index outer, the second inner.</summary>
    public static Data[] Records(PuzzlePieceInfo?[,] parts)
    {
        int rows = parts.GetLength(0), cols = parts.GetLength(1);
        var records = new Data[rows * cols];
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                var p = parts[i, j]?.Transform.Position ?? throw new InvalidOperationException($"no piece at {i},{j}");
                records[i * cols + j] = new Data { x = (int)(p.X * 100), y = (int)(p.Y * 100), z = (int)(p.Z * 100) };
            }
        return records;
    }

    /// <summary>Posts the report when reports are on and a puzzle is open; false when none was sent.</summary>
    public static bool CreateMoreInfo(int bundleVersion)
    {
        if (!NeedSend || Engine.Current.Scenes.ActiveScene.Name != GameScene) return false;
        var board = Engine.Current.FindComponent<PuzzleController>() ?? throw new InvalidOperationException("no board in the puzzle scene");
        var records = Records(board.Parts);
        var cam = Camera.Main ?? throw new InvalidOperationException("no main camera");
        var at = cam.Transform.Position;
        var device = Jigsaw.Platform.Device.DeviceInfo.Current;
        var report = new Wraper
        {
            _data = records,
            _camScale = cam.OrthographicSize,
            _sizeScreen = device.ScreenWidth + "x" + device.ScreenHeight,
            _camPos = new Position { x = at.X, y = at.Y, z = at.Z },
            _count = records.Length,
        };
        // Unlike the mail's app name, the id keeps only what follows the last dot, "huawei" builds too.
        string app = AppExtension.identifier[(AppExtension.identifier.LastIndexOf('.') + 1)..];
        string id = CreateID(app, bundleVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), device.Model);
        Send(JsonRecords.Serialize(report), id);
        return true;
    }

    /// <summary>Form POST of the report; the answer is not read and nothing is retried.</summary>
    public static void Send(string json, string userId) =>
        WebRequests.Current.PostForm(_url, new[] { KeyValuePair.Create("data", json), KeyValuePair.Create("userId", userId) }, _ => { });
}
