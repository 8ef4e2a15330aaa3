/*
 * Drops a begun puzzle from its cell after a question. OnCreate decides once whether the button
 * shows and hooks up Ask, whose window runs Remove on a yes. Remove clears the puzzle from both
 * stores and empties the cell, then leaves for the pack scene if no begun puzzle is left.
 */
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;

namespace Jigsaw.Browser;

/// <summary>The cell's remove button, shown in the begun list: forgets the begun puzzle after a question.</summary>
public sealed class RemoveBeginPuzzleBtn : Component
{
    public const string MessageTerm = "Others/removeImgFromStartedMessage";

    public Button? _removeBtn;
    public ScrollCell? _cell;

    protected override void OnCreate()
    {
        var state = GameController.Instance?.GameState;
        bool show = state != null && (state.CurrTitle == MainMenuSceneController.BeginPuzzleId || state.FromBeginPuzzle);
        if (_removeBtn == null) return;
        _removeBtn.GameObject.SetActive(show);
        if (show) _removeBtn.Click.AddListener(Ask);
    }

    void Ask()
    {
        var window = WindowsStore.Instance?.CreateYesNoWindow() ?? YesNoWindow.Create();
        window.SetText(Extension.Localize(MessageTerm));
        window.OnClick += yes => { if (yes) Remove(); };
    }

    void Remove()
    {
        if (_cell == null) return;
        int pack = _cell.PackId, picture = _cell.IndexImage;
        StoreBeginGame.Instance.Remove(pack, picture);
        SaveFinishGame.Instance.Remove(pack, picture);
        SaveFinishGame.Instance.Save();
        // Drops only the picture, which brings up the empty placeholder; the cell object stays in
        // the list.
        _cell.Dispose();
        if (StoreBeginGame.Instance.CountRec > 0) return;
        // Cleared before leaving, because OnCreate shows the button in any list while this flag is
        // set.
        if (GameController.Instance?.GameState is { } s) s.FromBeginPuzzle = false;
        AppSettings.LoadScene(AppSettings.Scenes.PackScene, true, true);
    }
}
