using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Browser;

/// <summary>
/// The pack list scene until the browser fills it: a title, the web-service request chain, the exit button with
/// its confirmation, and the closed-position record written on focus loss and before quitting.
/// </summary>
public sealed class PackListPlaceholder : Component
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("PackScene", scene.Engine);
        OrderRequest.OrderDownloadPackFromServer.Build(scene);
        root.AddComponent<WindowsStore>();
        root.AddComponent<PackListPlaceholder>();
        PlaceholderView.Build(root, "PackScene", "Others/titlePacks", () => root.GetComponent<PackListPlaceholder>()?.GoToDiffMenu());
    }

    YesNoWindow? _exit;

    protected override void OnUpdate()
    {
        if (Engine.Input.BackPressed && _exit == null) GoToDiffMenu();
    }

    /// <summary>The exit confirmation; yes stores where the app was and quits.</summary>
    public void GoToDiffMenu()
    {
        if (_exit != null) return;
        var window = WindowsStore.Instance!.CreateYesNoWindow();
        window.SetExitView();
        window.SetText(Extension.Localize(Jigsaw.Content.DownloadedPacks.WaitOrder.IsWaitAny() ? "Others/exit2" : "Others/exit"));
        window.OnClick += yes =>
        {
            if (!yes) return;
            WritePosition();
            Engine.RequestQuit();
        };
        _exit = window;
    }

    protected override void OnFocus(bool focused)
    {
        if (!focused) WritePosition();
    }

    void WritePosition()
    {
        var state = GameController.Instance?.GameState;
        var record = new ClosedPosition();
        record.Load();
        record.AddNoAlloc(nameof(ClosedPosition.MainKey.Scene), Engine.Scenes.ActiveScene.Name,
            nameof(ClosedPosition.MainKey.PackId), (state?.CurrTitle ?? 0).ToString(CultureInfo.InvariantCulture));
    }
}
