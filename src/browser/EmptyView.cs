/*
 * Keeps the picture list's look in step with how many items it holds. OnCreate subscribes to the
 * begun-puzzle store or the photo store by the current title, OnStart sets the first look from the
 * child count, and the store handlers change it afterwards. A catalogue pack subscribes to neither
 * store, so its look is set once, in OnStart.
 */
using CustomImg;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;

namespace Jigsaw.Browser;

/// <summary>
/// The picture list's empty state: with nothing to show, the counter, the play button and the
/// shadow go and the carousel stops scrolling; with one item it only stops scrolling.
/// </summary>
public sealed class EmptyView : Component
{
    public UI.CustomUI.ScrollRect? _scrollView;
    public GameObject[] _hideObj = Array.Empty<GameObject>();
    public Transform? _parentItems;
    public GameObject? _shadow;
    public GameObject? _playBtn;

    /// <summary>
    /// Record what OnCreate subscribed to, so OnDestroyed undoes just that even if CurrTitle has
    /// changed since.
    /// </summary>
    bool _subscribedBegin, _subscribedPhotos;

    protected override void OnCreate()
    {
        int title = GameController.Instance?.GameState.CurrTitle ?? 0;
        if (title == MainMenuSceneController.BeginPuzzleId)
        {
            StoreBeginGame.Instance.OnRemove += OnRemoveBegin;
            _subscribedBegin = true;
        }
        else if (title == MainMenuSceneController.CustomImgId)
        {
            CustomImgStore.Instance.OnAdditem += OnAddPhoto;
            CustomImgStore.Instance.OnRemove += OnRemovePhoto;
            _subscribedPhotos = true;
        }
    }

    void OnAddPhoto(CustomImgStore store, int photo)
    {
        // Only the step from no photos to one changes the look; a second photo finds everything
        // already on.
        if (store.Ids.Count != 1) return;
        ShowHidden(true);
        // Comes after ShowHidden, so the button ends up off even if _hideObj holds it too.
        _playBtn?.SetActive(false);
        ScrollOn(true);
    }

    void OnRemovePhoto(CustomImgStore store, int photo)
    {
        if (store.Ids.Count != 0) return;
        ShowHidden(false);
        ScrollOn(false);
    }

    /// <summary>Counts the items the list has made by now.</summary>
    protected override void OnStart()
    {
        int children = _parentItems?.ChildCount ?? 0;
        if (children == 0)
        {
            ShowHidden(false);
            _shadow?.SetActive(false);
        }
        else if (children == 1)
        {
            // In the photo list the add-photo button is an item too, so one child there means no
            // photos, and the hideable objects go as well.
            ScrollOn(false);
            if (GameController.Instance?.GameState.CurrTitle == MainMenuSceneController.CustomImgId) ShowHidden(false);
        }
    }

    void OnRemoveBegin(int idPack, int indexImage)
    {
        if (StoreBeginGame.Instance.CountRec > 0) return;
        ShowHidden(false);
        ScrollOn(false);
        _shadow?.SetActive(false);
    }

    void ShowHidden(bool on)
    {
        foreach (var go in _hideObj) go?.SetActive(on);
    }

    void ScrollOn(bool on)
    {
        if (_scrollView != null) _scrollView.Enabled = on;
    }

    protected override void OnDestroyed()
    {
        if (_subscribedBegin) StoreBeginGame.Instance.OnRemove -= OnRemoveBegin;
        if (_subscribedPhotos)
        {
            CustomImgStore.Instance.OnAdditem -= OnAddPhoto;
            CustomImgStore.Instance.OnRemove -= OnRemovePhoto;
        }
    }
}
