using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The scene's factory of the common windows and of the loading curtain. Present in every scene
/// that opens them; the latest one created is the one <see cref="Instance"/> gives.
/// </summary>
public sealed class WindowsStore : Component
{
    public const string LoadPanePath = "Prefabs/LoadPane";

    sealed class Holder { public WindowsStore? Instance; }

    public Template? _loadPane;

    public static WindowsStore? Instance => Engine.Current.Services.GetOrAdd<Holder>().Instance is { IsDestroyed: false } w ? w : null;

    protected override void OnCreate()
    {
        Engine.Current.Services.GetOrAdd<Holder>().Instance = this;
        _loadPane ??= Resources.LoadTemplate(LoadPanePath);
    }

    public MessageWindow CreateMessage() => MessageWindow.Create();
    public YesNoWindow CreateYesNoWindow() => YesNoWindow.Create();
    public Jigsaw.Puzzle.SettingsGameController CreateSettingsGame() => Jigsaw.Puzzle.SettingsGameController.Create();

    public LoadPane CreateLoadPane()
    {
        var template = _loadPane ?? throw new InvalidOperationException("WindowsStore has no curtain template");
        return template.Instantiate<LoadPane>();
    }

    /// <summary>The scene's curtain, or the app's template when the scene has no factory, so a switch never fails for want of one.</summary>
    internal static LoadPane CreateLoadPaneAnywhere()
    {
        var store = Instance;
        if (store?._loadPane != null) return store.CreateLoadPane();
        var template = Resources.LoadTemplate(LoadPanePath) ?? throw new InvalidOperationException("no curtain template at " + LoadPanePath);
        return template.Instantiate<LoadPane>();
    }
}
