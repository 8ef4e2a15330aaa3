using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>The game as the hosts see it: its scenes by build index, its templates and its start-up hooks.</summary>
public sealed class GameApp : IGame
{
    public static readonly string[] SceneNames = { "LoadScene", "MainMenuScene", "GameScene", "PackScene", "MiniGame" };

    public void Warm(Engine engine) => ShellArt.Prepare();

    /// <summary>The JSON readers and writers of the start, compiled beside it.</summary>
    public void WarmUp(LaunchOptions options)
    {
        if (options.AssetsDir != null) ConfigJson.Warm(options.AssetsDir);
        // The stored catalogue, written and read back once; the journal's and the preferences' JSON.
        var sample = Jigsaw.Platform.Data.JsonRecords.Serialize(new Jigsaw.Content.VedurivStore.PackSave { _data = new[] { new Jigsaw.Content.PuzzlePack() } });
        _ = Jigsaw.Platform.Data.JsonRecords.TryDeserialize<Jigsaw.Content.VedurivStore.PackSave>(sample, out _, out _);
        var line = new System.Text.Json.Nodes.JsonObject { ["t"] = 0.5, ["kind"] = "warm", ["b"] = System.Text.Json.Nodes.JsonValue.Create((object)true), ["i"] = System.Text.Json.Nodes.JsonValue.Create((object)1) };
        _ = System.Text.Json.Nodes.JsonNode.Parse(line.ToJsonString());
    }

    public void Configure(Engine engine)
    {
        ConfigJson.Use(engine);
        ShellConfig.ApplyOverrides(engine);
        ShellTemplates.Register(engine);
        Jigsaw.Puzzle.FinishViews.Register(engine);
        Orvessa.Ads.InterstitialBannerController.RegisterTemplate(engine);
        Orvessa.Ads.SdkNetworks.Register();
        Jigsaw.Puzzle.PuzzleWindows.Register(engine);
        Jigsaw.Services.RateWndView.Register(engine);
        Jigsaw.Services.GDPRWndView.Register(engine);

        engine.Scenes.Register(0, SceneNames[0], LoaderScene.Build);
        engine.Scenes.Register(1, SceneNames[1], Jigsaw.Browser.PictureListLayout.Build);
        engine.Resources.RegisterTemplate(Jigsaw.Browser.MainMenuSceneController.AddPhotoPath, Jigsaw.Browser.AddPhotoBtn.Build);
        CustomImg.CreateCustomImgView.Register(engine);
        Jigsaw.Browser.PreviewPackView.Register(engine);
        engine.Scenes.Register(2, SceneNames[2], Jigsaw.Puzzle.GameSceneLayout.Build);
        engine.Scenes.Register(3, SceneNames[3], Jigsaw.Browser.PackSceneLayout.Build);
        engine.Scenes.Register(4, SceneNames[4], scene => Jigsaw.Puzzle.MiniGamePlaceholder.Build(scene));
        // Debug option --puzzle-test COUNT: the puzzle test scene takes the first scene's place.
        Jigsaw.Puzzle.PuzzleTestScene.RegisterIfAsked(engine);
        // Debug option --play PACK:PICTURE:COUNT: the puzzle scene opens after the normal loader.
        Jigsaw.Puzzle.PlayOption.RegisterIfAsked(engine);
        // Debug option --test-scene gallery: the widget gallery takes the first scene's place.
        WidgetGallery.RegisterIfAsked(engine);
        // Debug option --test-scene NAME: one of the developer tools takes the first scene's place.
        Orvessa.DebugTools.DevTools.RegisterIfAsked(engine);
        // Debug option --fake-ad KIND@SECONDS: a stand-in network's test ad at that moment.
        Orvessa.Ads.Networks.FakeAdOption.RegisterIfAsked(engine);
        // Debug option --open-window NAME: one of the game's windows opens once the first scene has settled.
        Jigsaw.Puzzle.WindowOption.RegisterIfAsked(engine);

        // Before the first scene: the audio object and the ads controller (which reads the first-run date).
        engine.Scenes.BeforeFirstSceneLoad += AudioController.Init;
        engine.Scenes.BeforeFirstSceneLoad += NoticeBoard.Init;
        engine.Scenes.BeforeFirstSceneLoad += Orvessa.Ads.AdsController.Init;
        // After the loader scene has loaded, before its components start.
        engine.Scenes.AfterFirstSceneLoad += LoadPane.AddEents;
        engine.Scenes.AfterFirstSceneLoad += SceneReady.Ini;
        engine.Scenes.AfterFirstSceneLoad += ExtensionI2Loc.OnRuntimeMethodLoad;
        engine.Scenes.AfterFirstSceneLoad += Orvessa.DebugTools.Logger.Ini;
        engine.Scenes.AfterFirstSceneLoad += FirebaseTools.FirebaseWrap.Ini;
        engine.Scenes.AfterFirstSceneLoad += FirebaseTools.FirebaseMessage.Ini;
        engine.Scenes.AfterFirstSceneLoad += Jigsaw.Services.LogTimeAtScene.Ini;
        engine.Scenes.AfterFirstSceneLoad += Jigsaw.Content.SaveAndLoadPacks.Ini;
        engine.Scenes.AfterFirstSceneLoad += PreviewManipulation.SaveAndLoadPreview.Ini;
        engine.Scenes.AfterFirstSceneLoad += Jigsaw.Browser.ExtraPackPriorityOrder.Registrate;
        engine.Scenes.AfterFirstSceneLoad += Jigsaw.Services.GooglePlayRate.Ini;
        engine.Scenes.AfterFirstSceneLoad += Jigsaw.Services.SwapSceneForWnd.Ini;
        engine.Scenes.AfterFirstSceneLoad += MoreGames.MoreGamesController.Init;
        engine.Scenes.AfterFirstSceneLoad += Jigsaw.Services.SupportFile.Ini;
    }
}
