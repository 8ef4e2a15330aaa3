using Jigsaw.Platform;
using Jigsaw.Puzzle;

namespace Toogle
{
    /// <summary>
    /// A button that stays on or off. A click turns it on; turning on tells the listeners (the radio
    /// group) before the state is kept. The looks below show the state first, then run this.
    /// </summary>
    public class ToggleBtns : Component
    {
        public ToggleBtnsGroup? _btnsGroup;
        public Button? _btn;
        public bool _isActive;

        public event Action<ToggleBtns>? OnSetActive;

        public bool IsOn => _isActive;

        protected override void OnCreate()
        {
            _btn ??= GetComponent<Button>();
            _btn?.Click.AddListener(() => SetActive(true));
            _btnsGroup?.ConnectToggleBtn(this);
        }

        public virtual void SetActive(bool val)
        {
            if (OnSetActive != null && val && val != _isActive)
            {
                // On before the group walks the others, so a listener reading the state sees it on.
                _isActive = true;
                OnSetActive(this);
            }
            _isActive = val;
        }
    }

    /// <summary>The text's colour shows the state.</summary>
    public sealed class ToggleChangeTextColor : ToggleBtns
    {
        public Label? _text;
        public Color _onColor = Color.White, _offColor = Color.White;

        public override void SetActive(bool val)
        {
            if (_text != null) _text.Color = val ? _onColor : _offColor;
            base.SetActive(val);
        }
    }

    /// <summary>The image's sprite shows the state, at the sprite's own size.</summary>
    public sealed class Toogle2State : ToggleBtns
    {
        public Image? _img;
        public Sprite? _active, _passive;

        public override void SetActive(bool val)
        {
            if (_img != null)
            {
                _img.Sprite = val ? _active : _passive;
                _img.SetNativeSize();
            }
            base.SetActive(val);
        }
    }

    /// <summary>A mark that shows while on (its object with whatever it holds).</summary>
    public sealed class ToogleClassic : ToggleBtns
    {
        public Image? _checkIco;

        public override void SetActive(bool val)
        {
            _checkIco?.GameObject.SetActive(val);
            base.SetActive(val);
        }
    }
}

namespace Jigsaw.Puzzle
{
    using Toogle;

    /// <summary>Radio buttons: a toggle turning on turns every other one of the group off.</summary>
    public sealed class ToggleBtnsGroup : Component
    {
        public List<ToggleBtns> _toggeBtns = new();

        public event Action<ToggleBtns>? OnChangeState;

        public IReadOnlyList<ToggleBtns> ToggleBtns => _toggeBtns;
        public int CountBtns => _toggeBtns.Count;

        public void ConnectToggleBtn(ToggleBtns toggle)
        {
            _toggeBtns.Add(toggle);
            toggle.OnSetActive += OnSetActive;
        }

        public void OnSetActive(ToggleBtns sender)
        {
            foreach (var t in _toggeBtns.ToArray())
            {
                if (ReferenceEquals(t, sender)) OnChangeState?.Invoke(sender);
                else t.SetActive(false);
            }
        }
    }

    /// <summary>One piece-count choice of the pre-game window.</summary>
    public sealed class CountPartsBtn : Component
    {
        public int _count;
        public ToggleBtns? _toogle;

        public int Count => _count;

        public bool IsOn
        {
            get => _toogle?.IsOn ?? false;
            set => _toogle?.SetActive(value);
        }
    }

    /// <summary>A picture beside a slider used as a switch: one sprite while on, the other while off.</summary>
    public sealed class DifferentState : Component
    {
        public Image? _img;
        public Sprite? _active, _inActive;
        public Slider? _slider;

        protected override void OnCreate()
        {
            if (_slider == null) return;
            Show(_slider.Value);
            _slider.ValueChanged.AddListener(Show);
        }

        void Show(float value)
        {
            if (_img == null) return;
            _img.Sprite = value != 0 ? _active : _inActive;
            _img.SetNativeSize();
        }
    }

    /// <summary>Keeps a target rectangle in proportion to this one: its size and its height above the centre.</summary>
    public sealed class SizeRatio : Component
    {
        public RectTransform? _targetObj;
        RectTransform? _currrect;
        System.Numerics.Vector2 _ratio;
        float _yPosScale;

        protected override void OnCreate()
        {
            _currrect = GetComponent<RectTransform>();
            if (_currrect == null || _targetObj == null) return;
            var own = _currrect.Size;
            var target = _targetObj.Size;
            _ratio = new(own.X == 0 ? 0 : target.X / own.X, own.Y == 0 ? 0 : target.Y / own.Y);
            _yPosScale = own.Y == 0 ? 0 : _targetObj.Transform.LocalPosition.Y / own.Y;
            _currrect.SizeChanged += Follow;
        }

        protected override void OnDestroyed()
        {
            if (_currrect != null) _currrect.SizeChanged -= Follow;
        }

        void Follow()
        {
            var own = _currrect!.Size;
            _targetObj!.SetSize(own * _ratio);
            var p = _targetObj.Transform.LocalPosition;
            _targetObj.Transform.LocalPosition = p with { Y = own.Y * _yPosScale };
        }
    }
}
