/*
 * Builds the settings window in code and joins it to a SettingsWindow component. FaceButton makes
 * the two round switches and Pill the three action buttons. Build hands the parts to the
 * component, whose OnCreate attaches clicks and shows the current music and sound states.
 * ChangeSound and Share have no button field there, so Build attaches those two itself before it
 * switches the root on.
 */
using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Puzzle;

/// <summary>Builds the settings window ("Prefabs/Windows/SettingsWindow"): music and sound faces, then support, rating and sharing.</summary>
public static class SettingsWindowView
{
    const float Width = 900, Height = 1070, Face = 190;

    public const string TitleTerm = "Windows/settings", MusicTerm = "Windows/music", SoundTerm = "Windows/sounds",
        SupportTerm = "Windows/support", RateTerm = "Windows/rate", ShareTerm = "Windows/share";

    /// <summary>The rating button's warm colour, the colour of a star.</summary>
    public static readonly Color Gold = Color.FromHex("#F0A92E");

    public static GameObject Build(Engine engine, Transform? parent)
    {
        var go = new GameObject("SettingsWindow", engine, parent);
        go.SetActive(false);
        var style = Style.Current;
        var frame = WindowLook.Build(go, new Vector2(Width, Height), Extension.Localize(TitleTerm), null);
        var box = frame.Box;
        var close = WindowLook.CloseButton(box);

        // Each button is 260 wide around its x, so centres at -150 and 150 leave 40 between them.
        var (music, musicFace) = FaceButton(box, "Music", Extension.Localize(MusicTerm), -150);
        var (sound, soundFace) = FaceButton(box, "Sound", Extension.Localize(SoundTerm), 150);
        var view = music.GameObject.AddComponent<ViewBtn>();
        // SettingsWindow calls Highligted when music is on and Pressed when it is off, which is
        // why the off picture goes into pressed.
        view._group = new[] { new ViewBtn.Entry { highligted = WindowArt.AtSize(WindowArt.MusicOn, Face), pressed = WindowArt.AtSize(WindowArt.MusicOff, Face), image = musicFace } };

        // The pills are 132 high and start 156 apart, leaving gaps of 24; the last ends at 872 +
        // 132 = 1004 of the 1070 height.
        var support = Pill(box, "Support", Extension.Localize(SupportTerm), WindowArt.MailIcon, style.Accent, 560);
        var rate = Pill(box, "Rate", Extension.Localize(RateTerm), WindowArt.StarIcon, Gold, 716);
        var share = Pill(box, "Share", Extension.Localize(ShareTerm), WindowArt.ShareIcon, style.Positive, 872);

        // The names cross here: _soundBtn and _soundView belong to the music switch, because that
        // click runs ChangeBgMusic. The sound effects switch is reached through _bgSound and its
        // two sprites.
        var window = new SettingsWindow
        {
            _close = close, _closeBg = frame.Background, _soundBtn = music, _soundView = view,
            _bgSound = soundFace, _bgSoundOn = WindowArt.AtSize(WindowArt.SoundOn, Face), _bgSoundOff = WindowArt.AtSize(WindowArt.SoundOff, Face),
            _suportbtn = support, _rateBtn = rate, _size = box,
        };
        go.AddComponent(window);
        sound.Click.AddListener(window.ChangeSound);
        share.Click.AddListener(window.Share);
        go.SetActive(true);
        return go;
    }

    // A round face that shows the switch's state, its caption under it; the face pops when pressed.
    static (Button Button, Image Face) FaceButton(RectTransform box, string name, string caption, float x)
    {
        var style = Style.Current;
        var rt = UiKit.Rect(box.Transform, name, new Vector2(260, 280), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(x, -175));
        var shade = UiKit.Image(rt.Transform, "Shade", ShellArt.Circle, Color.Black with { A = 0.14f });
        shade.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        shade.RectTransform.SizeDelta = new Vector2(Face, Face);
        // The disc's centre is at -95 - 8 = -103, 8 lower than the face's, so its lower rim shows
        // as a shadow.
        shade.RectTransform.AnchoredPosition = new Vector2(0, -Face / 2 - 8);
        shade.RaycastTarget = false;
        // Has no sprite yet; the component shows the state of both switches in its OnCreate.
        var face = UiKit.Image(rt.Transform, "Face", null, Color.White);
        face.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        face.RectTransform.AnchoredPosition = new Vector2(0, -Face / 2);
        face.RectTransform.SizeDelta = new Vector2(Face, Face);
        var text = UiKit.Text(rt.Transform, "Caption", caption, 44, style.Text, TextAlign.MiddleCenter, bold: true);
        text.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        text.RectTransform.Pivot = new Vector2(0.5f, 0);
        text.RectTransform.SizeDelta = new Vector2(0, 70);
        var button = Ui.MakeButton(rt.GameObject, () => WindowLook.Pop(face.Transform));
        button.PressedScale = 0.95f;
        return (button, face);
    }

    /// <summary>
    /// Anchor and pivot are both at the top centre, so fromTop is the distance from the box's top
    /// to the pill's top edge, negated because y grows upward. The empty handler leaves the real
    /// action to be attached later.
    /// </summary>
    static Button Pill(RectTransform box, string name, string caption, Sprite icon, Color fill, float fromTop)
    {
        var style = Style.Current;
        var rt = Ui.PillButton(box.Transform, name, caption, icon, fill, style.ButtonText, static () => { });
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(660, 132);
        rt.AnchoredPosition = new Vector2(0, -fromTop);
        return rt.GameObject.GetComponent<Button>()!;
    }
}
