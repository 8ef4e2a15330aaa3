using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// The background chooser: a cell per background, the chosen one framed. It paints the picture's
/// background when the scene starts and hides when the player presses outside it.
/// </summary>
public sealed class ChangeBgPane : LostFocusController
{
    public ChangeBgController? _bgController;
    public Transform? _content;
    public Template? _cellPref;
    public List<ChangeBgCell> _cells = new();

    protected override void OnStart()
    {
        if (_bgController == null) return;
        int current = _bgController.GetChoiseBg();
        var bgs = _bgController.Backgrounds;
        if (bgs.Count > 0) _bgController.SetBg(bgs[current]._name);
        Show(false);
        var mark = new ChangeBgCell.BorderMark();
        for (int i = 0; i < bgs.Count; i++)
        {
            var cell = _cellPref?.Instantiate<ChangeBgCell>(_content);
            if (cell == null) continue;
            cell._borderMark = mark;
            if (i == current)
            {
                mark.CurrBorder = cell._border;
                cell.SetBorder(true);
            }
            if (cell.ico != null) cell.ico.Sprite = bgs[i]._preview;
            int at = i;
            var bg = bgs[i]._name;
            cell._button?.Click.AddListener(() => Choose(at, bg));
            _cells.Add(cell);
        }
        OnLostFocus += () => Show(false);
    }

    void Choose(int at, BgCreator.MyColors bg)
    {
        _bgController!.ChangeBg(bg);
        _bgController.SaveChoiseBg(at);
        if (bg == BgCreator.MyColors.bgCustom) Show(false);
    }

    public bool IsShown => GameObject.ActiveSelf;

    public void Show(bool v)
    {
        if (v) StartWait();
        GameObject.SetActive(v);
    }
}

/// <summary>One background of the chooser: its preview and the frame that marks the chosen one.</summary>
public sealed class ChangeBgCell : Component
{
    /// <summary>Shared by the cells of one chooser: the frame shown now.</summary>
    public sealed class BorderMark
    {
        public Image? CurrBorder;
    }

    public Button? _button;
    public Image? ico, _border;
    public BorderMark? _borderMark;

    protected override void OnCreate() => _button?.Click.AddListener(ShowBorder);

    public void SetBorder(bool shown)
    {
        if (_border != null) _border.Enabled = shown;
    }

    public void ShowBorder()
    {
        SetBorder(true);
        if (_borderMark == null) return;
        if (_borderMark.CurrBorder != null && _borderMark.CurrBorder != _border) _borderMark.CurrBorder.Enabled = false;
        _borderMark.CurrBorder = _border;
    }
}
