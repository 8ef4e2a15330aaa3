/*
 * Follows the player's own photos through the picture list, the game and the pack list, where they
 * share the pack id -1. StorePhotos writes the files and the id list before the host boots, each
 * photo in a colour derived from its id, so a single pixel tells which photo a texture holds.
 * Textures arrive from background work, so tests wait with RealTimePump before reading them.
 * Removal and adding go through CustomImgStore, and the open list is expected to follow it.
 */
using CustomImg;
using Jigsaw.Browser;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Jigsaw.TestSupport;
using PuzzlePart;
using static Jigsaw.Game.Tests.Browser.PictureListHost;

namespace Jigsaw.Game.Tests.Browser;

public class PhotoFlowTests
{
    /// <summary>Stores photos as the store writes them: raw RGB files and the id list.</summary>
    internal static void StorePhotos(Engine e, params int[] ids)
    {
        string dir = Path.Combine(e.Paths.DataDir, "CustomImg");
        Directory.CreateDirectory(dir);
        foreach (int id in ids)
        {
            var preview = new byte[CustomImgStore.PreviewBytes];
            // The grey level is id * 20, so photo 7 gives 140 and photo 9 gives 180. Ids above 12
            // would overflow the byte and could no longer be told apart this way.
            preview.AsSpan().Fill((byte)(id * 20));
            File.WriteAllBytes(Path.Combine(dir, "CImg" + id + "V"), preview);
            var picture = new byte[CustomImgStore.PictureBytes];
            // Three bytes a pixel: red carries the id, green rises from 0 to 255 across each row
            // of 1024 pixels, and blue is constant.
            for (int i = 0; i < picture.Length; i += 3) { picture[i] = (byte)(id * 20); picture[i + 1] = (byte)(i / 3 % 1024 / 4); picture[i + 2] = 90; }
            File.WriteAllBytes(Path.Combine(dir, "CImg" + id), picture);
        }
        // Ids are stored in the order given, oldest first; the list shows them reversed.
        Prefs.SetString(CustomImgStore.CUSTOM_IMG_STORE, "{\"id\":[" + string.Join(",", ids) + "]}");
    }

    /// <summary>
    /// Gives null while another scene is active, so it can be polled during a scene change.
    /// </summary>
    static GameSceneController? Game(HeadlessHost h) =>
        h.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<GameSceneController>()).FirstOrDefault(c => c != null);

    [Fact]
    public void Photos_are_listed_newest_first_played_saved_on_pause_and_resumed_from_the_list()
    {
        using var host = Boot(e => StorePhotos(e, 3, 7, 9));
        var ctl = Open(host, MainMenuSceneController.CustomImgId);
        Assert.Equal(new[] { 9, 7, 3 }, ctl.allObjs.Select(c => c.IndexImage));
        Assert.All(ctl.allObjs, c => Assert.Equal(-1, c.PackId));
        // The cell exists before its picture does, so the pixel is read only once the texture is
        // there.
        Assert.True(RealTimePump.PumpUntil(host, () => ctl.allObjs[0].Main?.Texture != null));
        Assert.Equal(180, ctl.allObjs[0].Main!.Texture!.GetPixel(5, 5).R);
        Assert.All(ctl.allObjs, c => Assert.True(c.GetComponent<RemoveCustomImg>()!._remove!.GameObject.ActiveSelf));

        // Sets the game's choices directly instead of clicking through the menus; photo 7 is the
        // middle one of three.
        State.SetCurrImage(-1, 7);
        State.CountItem = 12; State.CanRotate = false; State.TwoImages = true;
        AppSettings.LoadScene(AppSettings.Scenes.GameScene, true, false);
        Assert.True(RealTimePump.PumpUntil(host, () => Game(host) is { BoardReady: true }, 30), "no board");
        var game = Game(host)!;
        Assert.Equal(140, game.images!.GetPixel(10, 10).R);
        // Two pictures: (7 + 3) mod 3 = 1, the photo 7 itself, so the next one.
        Assert.Equal(180, game.nexImage!.GetPixel(10, 10).R);

        // The save is made on pausing, without leaving the game scene first.
        host.Engine.SetPaused(true); host.RunFrame(); host.Engine.SetPaused(false);
        Assert.True(SaveGameState.IsExistSave(-1, 7));
        // Spelling out the key pins its format, since a changed name would leave existing saves
        // unfound.
        Assert.True(Prefs.HasKey("SAVE_STATE__-1_7"));

        // From the list again: the saved photo game is offered and resumed.
        State.FromBeginPuzzle = false;
        ctl = Open(host, MainMenuSceneController.CustomImgId);
        // The list opens on the photo that was last played, so the play button applies to it
        // without another choice.
        Assert.Equal(7, State.CurrIndexImage);
        // The preview comes from the worker; the play button shows with it.
        Assert.True(RealTimePump.PumpUntil(host, () => ctl._playBtn!.GameObject.ActiveSelf));
        Click(host, ctl._playBtn!.GetComponent<RectTransform>()!);
        Answer(host, yes: true);
        Assert.True(RealTimePump.PumpUntil(host, () => Game(host) is { BoardReady: true }, 30), "not resumed");
        // The resumed game has the same photo and piece count as the one that was paused.
        Assert.Equal((-1, 7, 12), (State.CurrTitle, State.CurrIndexImage, State.CountItem));
        Assert.Equal(140, Game(host)!.images!.GetPixel(10, 10).R);
    }

    [Fact]
    public void Removing_a_photo_takes_its_files_id_game_marks_and_cell_and_the_last_one_empties_the_list()
    {
        using var host = Boot(e =>
        {
            // Only photo 5 gets marks and progress; photo 2 stays behind to show that the removal
            // is limited to one photo.
            StorePhotos(e, 2, 5);
            StoreBeginGame.Instance.Add(-1, 5);
            StoreBeginGame.Instance.Save();
            SaveFinishGame.Instance.Add(-1, 5);
            SaveFinishGame.Instance.Save();
            Prefs.SetString(MonitoringProgress.Key(-1, 5), "{\"count\":3,\"progress\":40}");
        });
        var ctl = Open(host, MainMenuSceneController.CustomImgId);
        var cell = ctl.allObjs.Single(c => c.IndexImage == 5);
        Click(host, cell.GetComponent<RemoveCustomImg>()!._remove!.GetComponent<RectTransform>()!);
        Assert.Equal("Remove this photo? Its puzzle and progress will be lost.", Find<YesNoWindow>(host)!.Text);
        Answer(host, yes: true);
        host.RunFrames(2);

        Assert.Equal(new[] { 2 }, CustomImgStore.Instance.Ids);
        // The stored text is checked besides the live ids, because a list changed only in memory
        // would bring the photo back at the next start.
        Assert.Equal("{\"id\":[2]}", Prefs.GetString(CustomImgStore.CUSTOM_IMG_STORE));
        Assert.False(File.Exists(Path.Combine(host.DataDir, "CustomImg", "CImg5")));
        Assert.False(File.Exists(Path.Combine(host.DataDir, "CustomImg", "CImg5V")));
        Assert.False(StoreBeginGame.Instance.IsExist(-1, 5));
        Assert.False(SaveFinishGame.Instance.IsExist(-1, 5));
        Assert.False(MonitoringProgress.LoadState(-1, 5, out _, out _));
        Assert.Equal(new[] { 2 }, ctl.allObjs.Select(c => c.IndexImage));
        // CountImages includes the add button, so one remaining photo gives 2.
        Assert.Equal(2, ctl.CountImages);

        // A "no" keeps the photo.
        ctl.allObjs[0].GetComponent<RemoveCustomImg>()!._remove!.Click.Invoke();
        Answer(host, yes: false);
        Assert.Equal(new[] { 2 }, CustomImgStore.Instance.Ids);

        ctl.allObjs[0].GetComponent<RemoveCustomImg>()!._remove!.Click.Invoke();
        Answer(host, yes: true);
        host.RunFrames(2);
        Assert.Empty(CustomImgStore.Instance.Ids);
        Assert.Empty(ctl.allObjs);
        // With no photos left the counter is hidden instead of showing zero.
        Assert.False(ctl._count!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_photo_added_while_the_list_is_open_comes_right_after_the_add_button_and_the_pack_list_shows_the_newest()
    {
        using var host = Boot(e => StorePhotos(e, 4));
        var ctl = Open(host, MainMenuSceneController.CustomImgId);
        var t = new Texture2D(64, 64, TextureFormat.RGB24);
        // One solid colour survives scaling to the stored sizes, so green 200 identifies this
        // photo later.
        t.Pixels.Fill(new Color32(10, 200, 30));
        // Null means the callback has not run yet, which keeps waiting apart from a reported
        // failure.
        bool? ok = null;
        CustomImgStore.Instance.AddNew(t, r => ok = r);
        Assert.True(RealTimePump.PumpUntil(host, () => ok != null));
        Assert.True(ok);
        host.RunFrames(3);
        var items = ctl._slotsMenu!.Content!.Transform;
        // Child 0 is the add button, so the newest photo is child 1; its id is one above the
        // existing 4.
        Assert.Equal(5, items.GetChild(1).GameObject.GetComponent<ScrollCell>()!.IndexImage);
        // Two photos and the add button.
        Assert.Equal(3, ctl.CountImages);
        Assert.True(RealTimePump.PumpUntil(host, () => items.GetChild(1).GameObject.GetComponent<ScrollCell>()!.Main?.Texture != null));

        ctl.GoToPackScene();
        Jigsaw.Game.Tests.Shell.ShellHost.SettleIn(host, "PackScene");
        var photos = host.Engine.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<CellPack>()).Single(c => c.Title == -1);
        // Finding green 200 here proves that the cell shows the new photo and not photo 4, whose
        // preview is a grey of 80.
        Assert.True(RealTimePump.PumpUntil(host, () => photos.ExistMainImage && photos.MainTexture!.GetPixel(3, 3).G == 200));
    }

    [Fact]
    public void Without_photos_the_pack_list_s_photos_cell_shows_the_add_photo_picture_with_a_still_add_mark()
    {
        using var host = PackListHost.Start(new[] { PackListHost.BuiltIn() });
        var photos = PackListHost.Cell(host, -1);
        host.RunFrames(3);
        // Compares the instance, not just the look: the cell must use the shared resource texture.
        Assert.Same(Resources.LoadTexture(PackSceneController.AddPhotoTexture), photos.MainTexture);
        Assert.True(photos._image!.GameObject.ActiveInHierarchy);
        // The waiting mark shows (the cell has no photo), but nothing turns and nothing hides the picture.
        Assert.True(photos._waitImage!.IsWaiting);
        // Only active components count, since a hidden spinner or border elsewhere in the cell
        // does no harm.
        var shown = photos.GameObject.GetComponentsInChildren<Component>().Where(c => c.GameObject.ActiveInHierarchy).ToArray();
        Assert.DoesNotContain(shown, c => c is Spinner);
        Assert.DoesNotContain(shown, c => c.GameObject.Name == "WaitBorder");
    }
}
