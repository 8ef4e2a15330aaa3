using Jigsaw.Browser;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace BtnView;

/// <summary>
/// The play button under the centred cell: its picture and click sound follow the kind of pack the
/// cell shows, it hides while that pack downloads, and a click runs the action the list gives it.
/// </summary>
public sealed class PlayBtnView : Component
{
    public sealed class View
    {
        public CellPack.TypePack _typePack;
        public Sprite? _image;
        public AudioClip? _clickSound;
    }

    public Image? _image;
    /// <summary>The button's plate under the picture: it goes with the picture while the pack
    /// downloads, so no empty button is left to press.</summary>
    public GameObject? _plate;
    public List<View> _views = new();

    public Action? _click;
    AudioClip? _sound;
    Button? _thisButton;

    public Button? Button => _thisButton;

    protected override void OnCreate()
    {
        _thisButton = GetComponent<Button>();
        if (_thisButton != null)
        {
            _thisButton.Click.AddListener(Click);
            // The button sinks a little under the pointer, whatever its look; the view eases it there and back.
            _thisButton.Transition = Transition.None;
        }
        _restScale = Transform.LocalScale;
        _image?.SetNativeSize();
    }

    const float PressedScale = 0.92f, PressSeconds = 0.05f;
    System.Numerics.Vector3 _restScale = System.Numerics.Vector3.One;
    float _press;

    protected override void OnUpdate()
    {
        float target = _thisButton is { IsPressed: true, IsInteractable: true } ? 1 : 0;
        if (_press == target) return;
        float k = 1 - MathF.Exp(-Engine.Time.UnscaledDelta / PressSeconds);
        _press += (target - _press) * k;
        if (MathF.Abs(_press - target) < 0.01f) _press = target;
        Transform.LocalScale = _restScale * (1 - (1 - PressedScale) * _press);
    }

    protected override void OnDisabled()
    {
        _press = 0;
        Transform.LocalScale = _restScale;
    }

    void Click()
    {
        _click?.Invoke();
        if (_sound != null) AudioController.PlaySound(_sound, 1);
    }

    public void SetOnClick(Action? action) => _click = action;

    public void ChangeView(CellPack.TypePack type, bool downloadingNow)
    {
        View? row = null;
        foreach (var v in _views) if (v._typePack == type) { row = v; break; }
        if (_image != null)
        {
            _image.Sprite = row?._image;
            _image.SetNativeSize();
            _image.GameObject.SetActive(!downloadingNow);
        }
        _plate?.SetActive(!downloadingNow);
        _sound = row?._clickSound;
    }

    /// <summary>Shows a pack cell's kind and whether it downloads now.</summary>
    public void ChangeView(CellPack cell) => ChangeView(cell.TypePackVal, cell.DownloadNow);

    public void Hide(bool on) => GameObject.SetActive(!on);
}
