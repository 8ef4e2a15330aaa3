using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>Shows a localisation term on its text when created.</summary>
public sealed class I2LocText : Component
{
    public string key = "";

    protected override void OnCreate()
    {
        if (GetComponent<Label>() is { } label) label.Text = Extension.Localize(key);
    }
}
