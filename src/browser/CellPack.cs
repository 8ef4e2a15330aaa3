using System.Globalization;
using Jigsaw.Platform;

namespace Jigsaw.Browser;

/// <summary>The pack cell, in the smallest form the shell needs: the pack states and the success mark.</summary>
public sealed class CellPack
{
    public enum TypePack
    {
        BeginPuzzle = -2,
        CustomImg = -1,
        defaultPack = 0,
        downloaded = 1,
        notDownloadedFree = 2,
        loseShowPack = 4,
        reservePlace = 5,
    }

    /// <summary>On stores 1 under "FIRST_OPEN" + pack id; off deletes the key.</summary>
    public static void SetSuccessMark(int idPack, bool on)
    {
        string key = "FIRST_OPEN" + idPack.ToString(CultureInfo.InvariantCulture);
        if (on) Prefs.SetInt(key, 1);
        else Prefs.DeleteKey(key);
    }
}
