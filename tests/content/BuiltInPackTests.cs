/*
 * Checks that the pack shipped with the game is complete and can be played without the content
 * server. The catalogue must hold that single pack, marked as built in, with a preview and a
 * localized name. Resave then copies its bundle, from which SaveAndLoadPacks reads the pictures
 * and their previews.
 */
using System.Collections;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.TestSupport;
using T = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Game.Tests.Content;

public class BuiltInPackTests
{
    /// <summary>
    /// Has no behaviour of its own; it is there to run the routine on.
    /// </summary>
    sealed class Runner : Component { }

    [Fact]
    public void The_shipped_pack_plays_without_the_content_server_once_its_bundle_is_copied()
    {
        using var host = new HeadlessHost().ForRealIo();
        var store = VedurivStore.LoadAsset();
        var pack = Assert.Single(store.Packs);
        Assert.True(pack.IdPack >= 1);
        Assert.Equal(T.defaultPack, pack.TypePack);
        Assert.False(pack.IsPackFromServer);
        Assert.True(pack.PreviewDownloaded);
        Assert.True(pack.CountImages >= 10);
        Assert.Equal((512, 384), (pack.PreviewImage!.Width, pack.PreviewImage.Height));
        var terms = Jigsaw.Platform.Localization.LocalizationService.Of(host.Engine);
        terms.SetLanguage("en");
        Assert.Equal("Painted Lands", terms.GetTranslation(pack.LocalizeName));
        terms.SetLanguage("ru");
        Assert.True(terms.HasTerm(pack.LocalizeName));

        // Null stands for no answer yet, so the pump can tell waiting from a failed copy.
        bool? copied = null;
        new GameObject("r").AddComponent<Runner>().StartRoutine(SaveAndLoadAssets.Resave(pack.IdPack, ok => copied = ok));
        Assert.True(RealTimePump.PumpUntil(host, () => copied != null, 30));
        Assert.True(copied);
        // Pictures are numbered from 1, so a CountImages larger than the bundle's contents would
        // fail in this loop.
        for (int n = 1; n <= pack.CountImages; n++)
        {
            Assert.Equal((2048, 1536), (SaveAndLoadPacks.Read(pack.IdPack, n)!.Width, SaveAndLoadPacks.Read(pack.IdPack, n)!.Height));
            Assert.Equal(512, SaveAndLoadPacks.ReadPreview(pack.IdPack, n)!.Width);
        }
        Assert.Empty(host.Engine.Journal.OfKind("ftp-start"));
    }
}
