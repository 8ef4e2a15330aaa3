using System.Globalization;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>The hint button's badge with the stored hints; it decides whether a hint is paid by a stored one or by the hint window.</summary>
public sealed class TipCountBtn : Component
{
    public GameObject? _countPane;
    public Label? _countTipsText;
    public int _count;

    protected override void OnCreate()
    {
        TipData.OnChangeCount += Refresh;
        Refresh(0);
    }

    protected override void OnDestroyed() => TipData.OnChangeCount -= Refresh;

    void Refresh(int _)
    {
        _count = TipData.CountExist;
        _countPane?.SetActive(_count != 0);
        if (_count != 0 && _countTipsText != null) _countTipsText.Text = _count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>True when the hint ran at once on a stored hint; otherwise the hint window opens with both actions.</summary>
    public bool NeedBeginHelp(Action beginHelp, Action<string> saveState)
    {
        if (_count <= 0)
        {
            RewardedWnd.Create(beginHelp, saveState);
            return false;
        }
        TipData.DelCount(1);
        beginHelp();
        return true;
    }
}
