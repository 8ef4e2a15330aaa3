/*
 * Keeps the list of pack groups and shows it as a drop-down filter. FindPaneData reads the groups
 * from the preferences or builds them, and FindPaneUI makes one entry for each record it is
 * handed. A click on an entry runs through Select, which moves the highlight, closes the pane and
 * then raises OnChangeSelect with the group's id. Id 0 stands for no filter: it leaves the button
 * in its normal colour. PaneShowAnim animates the opening only; closing hides the list at once.
 */
using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Shell;

namespace FindPane.Data
{
    /// <summary>The pack groups: stored under "GROUP_NAMES", else the built-in list.</summary>
    public sealed class FindPaneData
    {
        public const string Key = "GROUP_NAMES";

        [Serializable]
        public sealed class Record
        {
            public uint id;
            public string localize = "";
        }

        [Serializable]
        public sealed class Records
        {
            public Record[] _records = Array.Empty<Record>();
        }

        static readonly uint[] BuiltIn = { 0, 1, 2, 4, 8, 16, 32, 64, 512 };

        public static Record[] Load()
        {
            string json = Prefs.GetString(Key);
            // A stored list replaces the built-in one as a whole and is never merged with it.
            // Missing, unreadable or empty data falls through to the built-in ids.
            if (!string.IsNullOrEmpty(json) && JsonRecords.TryDeserialize<Records>(json, out var stored, out _) && stored!._records is { Length: > 0 } r)
                return r.Where(x => x != null).ToArray();
            // The text key is made from the id: 4 gives "GroupName4", which the pane looks up as
            // "Others/GroupName4".
            return BuiltIn.Select(id => new Record { id = id, localize = "GroupName" + id }).ToArray();
        }

        /// <summary>
        /// Only the preferences change here; a pane already showing needs UpdateList to follow.
        /// Saving an empty array makes Load return the built-in groups again.
        /// </summary>
        public static void SaveNewGroups(Record[] records) => Prefs.SetString(Key, JsonRecords.Serialize(new Records { _records = records }));
    }
}

namespace FindPane.UI
{
    using FindPane.Data;

    /// <summary>
    /// The group filter pane in its smallest form until its own issue: a filter button that drops
    /// down the groups as text entries; choosing one closes the pane and raises the selection.
    /// Icons and the server's groups come with the full pane.
    /// </summary>
    public sealed class FindPaneUI : Component
    {
        public Template? _findPaneItemPref;
        public Transform? _cellParent;
        public GameObject? _scroll;
        /// <summary>A clear layer over the rest of the screen while the pane is open: a press there closes it.</summary>
        public Button? _outside;
        public PaneShowAnim? _paneShowAnim;
        public Button? _findBtn;
        public Image? _btnBg;
        public Color _selectBtnBg = Color.White;
        Color _normalBtnBg = Color.White;
        readonly List<FindPaneItemUI> _items = new();
        FindPaneItemUI? _lastSelected;
        bool _isOpen;
        uint _currId;

        public event Action<uint>? OnChangeSelect;
        public event Action? OnOpenFilter;

        public uint CurrId => _currId;
        public bool IsOpen => _isOpen;
        public IReadOnlyList<FindPaneItemUI> Items => _items;

        protected override void OnCreate()
        {
            // The normal colour must be read before a selection recolours the button, since Select
            // restores it from here.
            if (_btnBg != null) _normalBtnBg = _btnBg.Color;
            _findBtn?.Click.AddListener(Toggle);
            // Toggle would open a closed pane, so the outer layer calls it only while the pane is
            // open.
            _outside?.Click.AddListener(() => { if (_isOpen) Toggle(); });
            _outside?.GameObject.SetActive(false);
            _scroll?.SetActive(false);
        }

        /// <summary>
        /// Highlights the first entry without raising OnChangeSelect and without changing CurrId.
        /// </summary>
        public void Ini(FindPaneData.Record[] records)
        {
            UpdateList(records);
            _lastSelected = _items.FirstOrDefault();
            _lastSelected?.SelectedView(true);
        }

        public void UpdateList(FindPaneData.Record[] records)
        {
            foreach (var item in _items) GameObject.Destroy(item.GameObject);
            // The list is emptied before the template check, so Items holds no destroyed entries
            // even when nothing can be built.
            _items.Clear();
            if (_findPaneItemPref == null || _cellParent == null) return;
            foreach (var record in records)
            {
                var item = _findPaneItemPref.Instantiate<FindPaneItemUI>(_cellParent);
                string term = "Others/" + record.localize;
                Extension.LocalizeText(term, item.Transform, () => item.Text = Extension.Localize(term));
                item.Ini(record.id);
                item.OnClick += Select;
                _items.Add(item);
            }
        }

        public void Toggle()
        {
            _isOpen = !_isOpen;
            _scroll?.SetActive(_isOpen);
            _outside?.GameObject.SetActive(_isOpen);
            // The list is already active here, so the animation starts on a visible pane.
            if (_isOpen) _paneShowAnim?.Show(true);
            if (_isOpen) OnOpenFilter?.Invoke();
        }

        public void Select(FindPaneItemUI item, uint id)
        {
            // The old highlight goes first, so choosing the same entry again still ends with the
            // right look.
            _lastSelected?.SelectedView(false);
            item.SelectedView(id != 0);
            if (_btnBg != null) _btnBg.Color = id != 0 ? _selectBtnBg : _normalBtnBg;
            _lastSelected = item;
            if (_isOpen) Toggle();
            // The pane is closed and the id stored before the event, so a listener reading IsOpen
            // or CurrId sees the new state. Choosing the current group raises the event again.
            _currId = id;
            OnChangeSelect?.Invoke(id);
        }
    }

    /// <summary>The pane drops down: it unfolds from its top edge and fades in.</summary>
    public sealed class PaneShowAnim : Component
    {
        public RectTransform? _rect;
        public CanvasGroup? _group;
        public float _animSec = 0.2f;
        /// <summary>
        /// The maximum value means idle: OnUpdate returns until Show sets it to 0.
        /// </summary>
        float _elapsed = float.MaxValue;

        public void Show(bool on)
        {
            // Passing false hides nothing; it cancels the animation and leaves the pane at full
            // size and opaque.
            _elapsed = on ? 0 : float.MaxValue;
            Step(on ? 0 : 1);
        }

        protected override void OnUpdate()
        {
            if (_elapsed >= _animSec) return;
            _elapsed += Engine.Time.UnscaledDelta;
            // The clamp makes the last step land exactly on 1, after which the test above stops
            // the updates.
            Step(Math.Clamp(_elapsed / _animSec, 0, 1));
        }

        void Step(float t)
        {
            float k = Easing.Apply(Ease.OutCubic, t);
            // Height runs from 0.7 to 1. Halfway through, the easing gives 0.875, so the height is
            // 0.9625 and the alpha 0.875.
            if (_rect != null) _rect.Transform.LocalScale = new System.Numerics.Vector3(1, 0.7f + 0.3f * k, 1);
            if (_group != null) _group.Alpha = k;
        }
    }

    /// <summary>One group entry of the filter pane.</summary>
    public sealed class FindPaneItemUI : Component
    {
        public Button? _btn;
        public Label? _text;
        public Image? _bg;
        public Color _selectbg = Color.White;
        Color _normal = Color.White;
        uint _id;

        public event Action<FindPaneItemUI, uint>? OnClick;

        public uint Id => _id;
        public string Text { get => _text?.Text ?? ""; set { if (_text != null) _text.Text = value; } }

        protected override void OnCreate()
        {
            if (_bg != null) _normal = _bg.Color;
            // The id is read at the click, so the listener may be added before Ini sets it.
            _btn?.Click.AddListener(() => OnClick?.Invoke(this, _id));
        }

        public void Ini(uint id) => _id = id;

        public void SelectedView(bool on)
        {
            if (_bg != null) _bg.Color = on ? _selectbg : _normal;
        }
    }
}
