using Jigsaw.Browser;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;

namespace CustomImg;

/// <summary>The cell's remove button in the photo list: forgets the photo, its begun game and its finished mark after a question.</summary>
public sealed class RemoveCustomImg : Component
{
    public const string MessageTerm = "Others/removeImgMessage";

    public Button? _remove;
    public ScrollCell? _scrollCell;

    protected override void OnCreate()
    {
        var state = GameController.Instance?.GameState;
        bool show = state != null && state.CurrTitle == MainMenuSceneController.CustomImgId && !state.FromBeginPuzzle;
        // The begun list's remove button shares the place; each shows it only in its own list.
        if (_remove == null || !show) return;
        _remove.GameObject.SetActive(true);
        _remove.Click.AddListener(Ask);
    }

    void Ask()
    {
        var window = WindowsStore.Instance?.CreateYesNoWindow() ?? YesNoWindow.Create();
        window.SetText(Extension.Localize(MessageTerm));
        window.OnClick += yes => { if (yes) Remove(); };
    }

    void Remove()
    {
        if (_scrollCell == null || _scrollCell.IsDestroyed) return;
        int photo = _scrollCell.IndexImage;
        CustomImgStore.Instance.RemvoeImg(photo);
        StoreBeginGame.Instance.Remove(MainMenuSceneController.CustomImgId, photo);
        SaveFinishGame.Instance.Remove(MainMenuSceneController.CustomImgId, photo);
        SaveFinishGame.Instance.Save();
        if (!_scrollCell.IsDestroyed) _scrollCell.Dispose();
    }
}
