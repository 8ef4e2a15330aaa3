/*
 * Reads the preference into the label once, at start, and hooks the button that deletes it; either
 * field may be null.
 */
using Jigsaw.Platform;

namespace Orvessa.DebugTools;

/// <summary>Shows the stored "_debugkey" and clears it.</summary>
public sealed class DebugCanvas : Component
{
    public const string Key = "_debugkey";
    public Label? _text;
    public Button? _clear;

    protected override void OnStart()
    {
        if (_text != null) _text.Text = Prefs.GetString(Key, "");
        _clear?.Click.AddListener(() => Prefs.DeleteKey(Key));
    }
}
