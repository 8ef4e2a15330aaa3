using System.Globalization;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Services;

namespace Jigsaw.Puzzle;

/// <summary>
/// The saved board of one picture, stored as JSON under "SAVE_STATE__{pack}_{picture}": every piece
/// row-major, the column count, the game's options, the camera, the tray and the reference window.
/// The puzzle scene saves and restores it; the picture list, the settings window, pack removal and
/// the clean-up read or delete it. Piece count and options never enter the key.
/// </summary>
public sealed class SaveGameState
{
    public const string KeyPrefix = "SAVE_STATE__";

    public PuzzlePieceInfo.SaveState[] _blocks = Array.Empty<PuzzlePieceInfo.SaveState>();
    public int countColumn;
    public bool _canRotate, _twoImage;
    public bool _atPane;
    public float _camX, _camY, _camSize;
    public bool _paneHide;
    public Vector2Int _helpWndPos;
    public float _helpWndScale;

    public bool CanRotate => _canRotate;
    public bool TwoImage => _twoImage;
    public bool AtPane => _atPane;
    public float CamX => _camX;
    public float CamY => _camY;
    public float CamSize => _camSize;
    public bool PaneHide => _paneHide;
    public Vector2Int HelpWndPos => _helpWndPos;
    public float HelpWndScale => _helpWndScale;
    public bool ExistHelpWnd => _helpWndScale != 0;
    public int CountParts => _blocks.Length;

    /// <summary>The reference window as a saved board gives it back; hidden when the scale is 0.</summary>
    public readonly record struct HelpWndState(Vector2Int pos, float scale)
    {
        public bool IsValid => scale != 0;
    }

    public static string Key(int pack, int picture, int count = 0, bool rotate = false, bool two = false) =>
        KeyPrefix + pack.ToString(CultureInfo.InvariantCulture) + "_" + picture.ToString(CultureInfo.InvariantCulture);

    public static bool Save(string mark, int pack, int picture, int count, bool rotate, bool two, bool atPane,
        float camX, float camY, float camSize, bool paneHide, PuzzlePieceInfo.SaveState[,]? pieces, float helpScale, Vector2Int helpPos)
    {
        try
        {
            if (pieces == null)
            {
                if (FirebaseIni.Isini)
                {
                    CrashReport.SetCustomKey("ErrTimeSinceLevelLoad", GameTime.TimeSinceSceneLoad.ToString("0.##", CultureInfo.InvariantCulture));
                    CrashReport.SetCustomKey("Errmark", mark);
                }
                throw new InvalidOperationException("Exception: vedurivPices is null");
            }
            int rows = pieces.GetLength(0), columns = pieces.GetLength(1);
            var blocks = new PuzzlePieceInfo.SaveState[rows * columns];
            for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
                blocks[i * columns + j] = pieces[i, j];
            var record = new SaveGameState
            {
                _blocks = blocks, countColumn = columns, _canRotate = rotate, _twoImage = two, _atPane = atPane,
                _camX = camX, _camY = camY, _camSize = camSize, _paneHide = paneHide, _helpWndPos = helpPos, _helpWndScale = helpScale,
            };
            Prefs.SetString(Key(pack, picture), JsonRecords.Serialize(record));
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(new InvalidOperationException("Problem when Save: " + ex.Message + "  mark:" + mark, ex));
            return false;
        }
    }

    /// <summary>The saved grid (rows × columns) with the rest as out values; an empty grid when nothing usable is stored.</summary>
    public static PuzzlePieceInfo.SaveState[,] Load(int pack, int picture, int count, bool rotate, bool two,
        out bool atPane, out float camX, out float camY, out float camSize, out bool paneHide, out HelpWndState help)
    {
        atPane = paneHide = false;
        camX = camY = camSize = 0;
        help = new HelpWndState(Vector2Int.zero, 0);
        var saved = GetLastSave(pack, picture);
        if (saved == null)
        {
            Log.Exception(new InvalidOperationException("Save empty on try load"));
            return new PuzzlePieceInfo.SaveState[0, 0];
        }
        atPane = saved._atPane; camX = saved._camX; camY = saved._camY; camSize = saved._camSize; paneHide = saved._paneHide;
        if (saved.ExistHelpWnd) help = new HelpWndState(saved._helpWndPos, saved._helpWndScale);
        int columns = saved.countColumn, rows = columns == 0 ? 0 : saved._blocks.Length / columns;
        var grid = new PuzzlePieceInfo.SaveState[rows, columns];
        for (int i = 0; i < rows; i++)
        for (int j = 0; j < columns; j++)
            grid[i, j] = saved._blocks[i * columns + j];
        return grid;
    }

    /// <summary>
    /// The parsed board, or null when none is stored. A stored board that cannot be read (bad JSON, a
    /// grid that does not divide into rows, a piece without state) is kept aside and deleted, so the
    /// picture can be played again.
    /// </summary>
    public static SaveGameState? GetLastSave(int pack, int picture)
    {
        string key = Key(pack, picture);
        string text = Prefs.GetString(key);
        if (string.IsNullOrEmpty(text)) return null;
        string error;
        if (JsonRecords.TryDeserialize<SaveGameState>(text, out var saved, out error))
        {
            saved!._blocks ??= Array.Empty<PuzzlePieceInfo.SaveState>();
            if (IsWhole(saved, out error)) return saved;
        }
        SetAsideAndRemove(key, error);
        return null;
    }

    // Kept aside for a person to look at, and gone from the game even when the copy cannot be
    // written: a board that cannot be read would otherwise block its picture for good.
    static void SetAsideAndRemove(string key, string why)
    {
        Prefs.SetAside(key, why);
        Prefs.DeleteKey(key);
    }

    static bool IsWhole(SaveGameState s, out string error)
    {
        error = "";
        if (s._blocks.Length == 0) { error = "no pieces"; return false; }
        if (s.countColumn <= 0 || s._blocks.Length % s.countColumn != 0) { error = $"{s._blocks.Length} pieces do not fill rows of {s.countColumn}"; return false; }
        if (s._blocks.Any(b => b?._state?.id is not { Length: 4 })) { error = "a piece has no shape"; return false; }
        return true;
    }

    /// <summary>Removes the saved board after a restore that could not rebuild it.</summary>
    public static void Discard(int pack, int picture, string why)
    {
        SetAsideAndRemove(Key(pack, picture), why);
    }

    public static bool IsExistSave(int pack, int picture, int count = 0, bool rotate = false, bool two = false) => Prefs.HasKey(Key(pack, picture));

    public static void RemoveSave(int pack, int picture, int count = 0, bool rotate = false, bool two = false) => Prefs.DeleteKey(Key(pack, picture));

    public const string LastSettingsKey = "lastSettings";

    public static void SaveLastSettingState(int count, bool rotate, bool two) =>
        Prefs.SetString(LastSettingsKey, JsonRecords.Serialize(new SettingsState { canRotate = rotate, coutnParts = count, twoImages = two }));

    /// <summary>The last chosen settings, or null when none are stored (or they cannot be read).</summary>
    public static SettingsState? GetLastSettingState()
    {
        string text = Prefs.GetString(LastSettingsKey);
        if (string.IsNullOrEmpty(text)) return null;
        if (JsonRecords.TryDeserialize<SettingsState>(text, out var s, out var error)) return s;
        Prefs.SetAside(LastSettingsKey, error);
        return null;
    }
}

/// <summary>The piece count and options last chosen in the game-settings window.</summary>
public sealed class SettingsState
{
    public bool canRotate;
    public int coutnParts;
    public bool twoImages;
}
