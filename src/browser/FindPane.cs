using Jigsaw.Platform;
using Jigsaw.Platform.Bundles;
using Jigsaw.Platform.Data;
using Jigsaw.Platform.IO;
using Jigsaw.Puzzle;
using Jigsaw.Shell;

namespace FindPane.Data
{
    /// <summary>The pack groups (stored under "GROUP_NAMES", else the built-in list) and their icons.</summary>
    public sealed class FindPaneData
    {
        public const string Key = "GROUP_NAMES";
        /// <summary>The downloaded icon bundle in the data folder, and the atlas it and the built-in resource carry.</summary>
        public const string IcoFile = "FilterIco", AtlasName = "FilterIco", BuiltInAtlas = "atlases/FilterIco";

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

        /// <summary>Keeps the downloaded icon bundle as it came.</summary>
        public static bool SaveIco(byte[] bytes)
        {
            var written = Files.DataFolder.WriteAllBytes(IcoFile, bytes);
            if (!written.Ok) Log.Error("FilterIco not written: " + written.Error);
            return written.Ok;
        }

        /// <summary>
        /// The first <paramref name="count"/> icons, copies named by group id and "(Clone)": from the
        /// downloaded bundle, else the built-in atlas. A file that is no bundle or lacks the atlas is
        /// not the player's fault, so the built-in icons stand in and the fault is logged.
        /// </summary>
        public static Sprite[] LoadIco(int count)
        {
            SpriteAtlas? atlas = null;
            if (Files.DataFolder.Exists(IcoFile))
            {
                string path = Path.Combine(Files.DataFolder.Root, IcoFile);
                bool opened = PackBundle.TryOpen(path, out var bundle, out var error);
                Log.Info($"load : {path} failed: {!opened}");
                if (opened)
                {
                    SpriteAtlas.TryLoad(bundle!, AtlasName, out atlas, out error);
                    bundle!.Unload();
                }
                if (atlas == null) Log.Error($"filter icons: {error}; the built-in ones stand in");
            }
            atlas ??= Resources.LoadAtlas(BuiltInAtlas);
            return atlas?.GetSprites(count) ?? Array.Empty<Sprite>();
        }
    }
}

namespace FindPane
{
    using FindPane.Data;
    using FindPane.UI;

    /// <summary>Feeds the pane: the groups at once, the icons at its first opening and after new ones arrive.</summary>
    public sealed class FindPaneFill : Component
    {
        public FindPaneUI? _findPane;
        bool _icoLoaded;

        protected override void OnCreate()
        {
            DownloadGroupFromServer.OnDownloadNewGroup += NewGroups;
            if (_findPane == null) return;
            _findPane.OnOpenFilter += Opened;
            _findPane.Ini(FindPaneData.Load());
        }

        void Opened()
        {
            if (_icoLoaded || _findPane == null) return;
            _icoLoaded = true;
            _findPane.SetIco(FindPaneData.LoadIco(_findPane.Items.Count));
        }

        void NewGroups()
        {
            if (_findPane == null) return;
            var records = FindPaneData.Load();
            _findPane.UpdateList(records);
            _findPane.SetIco(FindPaneData.LoadIco(records.Length));
        }

        protected override void OnDestroyed()
        {
            DownloadGroupFromServer.OnDownloadNewGroup -= NewGroups;
            if (_findPane != null) _findPane.OnOpenFilter -= Opened;
        }
    }
}

namespace FindPane.UI
{
    using FindPane.Data;

    /// <summary>
    /// The filter button's drop-down of pack groups. It reaches down to the bottom of the screen and
    /// closes on a choice, on the button and on a press outside it.
    /// </summary>
    public sealed class FindPaneUI : Component
    {
        public Template? _findPaneItemPref;
        public Transform? _cellParent;
        /// <summary>The drop-down scroll view; its rectangle is the one the animation unfolds.</summary>
        public GameObject? _scroll;
        public Button? _findBtn;
        public Image? _btnIco, _btnBg;
        /// <summary>The button background's colour while a group other than 0 is chosen.</summary>
        public Color _selectBtnBg = Color.White;
        public LostFocusController? _lostFocus;
        public PaneShowAnim? _paneShowAnim;

        RectTransform? _scrollRect;
        Color _normalBtnBg = Color.White;
        FindPaneData.Record[] _records = Array.Empty<FindPaneData.Record>();
        readonly List<FindPaneItemUI> _items = new();
        FindPaneItemUI? _lastSelected;
        bool _isOpen;
        uint _currId;

        public event Action<uint>? OnChangeSelect;
        public event Action? OnOpenFilter;

        public uint CurrId => _currId;
        public bool IsOpen => _isOpen;
        public IReadOnlyList<FindPaneItemUI> Items => _items;
        public RectTransform? ScrollRect => _scrollRect;

        protected override void OnCreate()
        {
            _scrollRect = _scroll?.GetComponent<RectTransform>();
            if (_btnBg != null) _normalBtnBg = _btnBg.Color;
            if (_paneShowAnim != null) _paneShowAnim.OnEndAnim += EndAnim;
            _findBtn?.Click.AddListener(Toggle);
            if (_lostFocus != null) _lostFocus.OnLostFocus += LostFocus;
            _scroll?.SetActive(false);
        }

        protected override void OnStart()
        {
            // Down to the bottom of the screen, in the root canvas's reference units.
            if (_scrollRect == null || _scrollRect.GameObject.GetComponentInParent<Canvas>()?.RootCanvas is not { } canvas) return;
            float refHeight = canvas.RectTransform.Size.Y;
            float screenHeight = canvas.PixelSize.Y;
            float gap = screenHeight - _scrollRect.WorldCorners.TopLeft.Y;
            float height = MathF.Max(0, refHeight - gap * refHeight / screenHeight);
            var size = _scrollRect.SizeDelta;
            _scrollRect.SizeDelta = new System.Numerics.Vector2(size.X, height);
            _paneShowAnim?.Ini(height);
        }

        protected override void OnDestroyed()
        {
            if (_paneShowAnim != null) _paneShowAnim.OnEndAnim -= EndAnim;
            if (_lostFocus != null) _lostFocus.OnLostFocus -= LostFocus;
        }

        public void Ini(FindPaneData.Record[] records)
        {
            UpdateList(records);
            _lastSelected = _items.FirstOrDefault();
        }

        public void UpdateList(FindPaneData.Record[] records)
        {
            _records = records;
            foreach (var item in _items)
            {
                item.OnClick -= Select;
                GameObject.Destroy(item.GameObject);
            }
            _items.Clear();
            if (_findPaneItemPref == null || _cellParent == null) return;
            foreach (var record in records)
            {
                var item = _findPaneItemPref.Instantiate<FindPaneItemUI>(_cellParent);
                item.GameObject.SetActive(true);
                string term = "Others/" + record.localize;
                item.Ini(record.id, "");
                Extension.LocalizeText(term, item.Transform, () => item.Text = Extension.Localize(term));
                item.OnClick += Select;
                _items.Add(item);
            }
        }

        /// <summary>Each entry takes the sprite named by its id; one without keeps its icon.</summary>
        public void SetIco(Sprite[] sprites)
        {
            foreach (var item in _items)
            {
                string name = item.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "(Clone)";
                var sprite = Array.Find(sprites, s => s.Name == name);
                if (sprite != null) item.Ico = sprite;
            }
        }

        public void Toggle()
        {
            _isOpen = !_isOpen;
            if (_isOpen)
            {
                _findBtn?.GameObject.SetActive(false);
                _lostFocus?.StartWait();
                _scroll?.SetActive(true);
                OnOpenFilter?.Invoke();
            }
            else _lostFocus?.PauseWait(true);
            _paneShowAnim?.Show(_isOpen);
        }

        void LostFocus()
        {
            if (_isOpen) Toggle();
        }

        void EndAnim(bool shown)
        {
            if (shown) return;
            _scroll?.SetActive(false);
            _findBtn?.GameObject.SetActive(true);
        }

        public void Select(FindPaneItemUI item, uint id)
        {
            _lastSelected?.SelectedView(false);
            if (_btnIco != null && item.Ico != null) _btnIco.Sprite = item.Ico;
            item.SelectedView(id != 0);
            if (_btnBg != null) _btnBg.Color = id != 0 ? _selectBtnBg : _normalBtnBg;
            _lastSelected = item;
            if (_isOpen) Toggle();
            _currId = id;
            OnChangeSelect?.Invoke(id);
        }
    }

    /// <summary>
    /// The drop-down: the rectangle's height runs between 0 and the maximum in <see cref="_animSec"/>.
    /// A move that reverses half way goes on from the height it has reached, in the part of the time
    /// that height leaves, so the pane never jumps.
    /// </summary>
    public sealed class PaneShowAnim : Component
    {
        public RectTransform? _rect;
        public float _animSec = 0.2f;
        float _maxHeight;
        Routine? _anim;

        public event Action<bool>? OnEndAnim;

        public float MaxHeight => _maxHeight;

        public void Ini(float maxHeight)
        {
            _maxHeight = maxHeight;
            SetHeight(0);
        }

        public void Show(bool on)
        {
            _anim?.Stop();
            _anim = StartRoutine(Run(on));
        }

        System.Collections.IEnumerator Run(bool on)
        {
            float share = _maxHeight > 0 && _rect != null ? Math.Clamp(_rect.SizeDelta.Y / _maxHeight, 0, 1) : on ? 0 : 1;
            float elapsed = _animSec * (on ? share : 1 - share);
            while (true)
            {
                float t = _animSec > 0 ? Math.Clamp(elapsed / _animSec, 0, 1) : 1;
                SetHeight(_maxHeight * (on ? t : 1 - t));
                if (elapsed >= _animSec) break;
                yield return null;
                elapsed += GameTime.Delta;
            }
            _anim = null;
            OnEndAnim?.Invoke(on);
        }

        void SetHeight(float h)
        {
            if (_rect == null) return;
            _rect.SizeDelta = new System.Numerics.Vector2(_rect.SizeDelta.X, h);
        }
    }

    /// <summary>One group entry of the filter pane.</summary>
    public sealed class FindPaneItemUI : Component
    {
        public Button? _btn;
        public Label? _text;
        public Image? _ico, _bg;
        /// <summary>The background's colour while this entry is the chosen one.</summary>
        public Color _selectbg = Color.White;
        Color _normal = Color.White;
        uint _id;

        public event Action<FindPaneItemUI, uint>? OnClick;

        public uint Id => _id;
        public string Text { get => _text?.Text ?? ""; set { if (_text != null) _text.Text = value; } }

        public Sprite? Ico
        {
            get => _ico?.Sprite;
            set
            {
                if (_ico == null) return;
                _ico.Sprite = value;
                _ico.Enabled = true;
            }
        }

        protected override void OnCreate()
        {
            if (_bg != null) _normal = _bg.Color;
            // The id is read at the click, so the listener may be added before Ini sets it.
            _btn?.Click.AddListener(() => OnClick?.Invoke(this, _id));
        }

        public void Ini(uint id, string text)
        {
            _id = id;
            Text = text;
        }

        public void SelectedView(bool on)
        {
            if (_bg != null) _bg.Color = on ? _selectbg : _normal;
        }
    }
}
