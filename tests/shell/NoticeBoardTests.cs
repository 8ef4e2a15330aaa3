/*
 * Follows notices from Engine.Notices to the screen, where NoticeBoard shows lasting ones as a
 * banner and the others as toasts. Notices are posted in the arrange hook, before boot, so the
 * tests also cover that they are kept until there is a scene to show them in. A posted text is
 * looked up as a term first and shown as it stands if there is none.
 */
using Jigsaw.Platform;
using Jigsaw.Platform.Localization;
using Jigsaw.Shell;
using Orvessa.Toast;

namespace Jigsaw.Game.Tests.Shell;

public class NoticeBoardTests
{
    [Fact]
    public void Notices_from_before_the_first_scene_show_after_the_loader_toasts_one_at_a_time()
    {
        using var host = ShellHost.Start(e =>
        {
            e.Notices.Post("ro", "Notices/progressNotSaved", NoticeKind.Lasting);
            e.Notices.Post("reset", "Notices/settingsReset");
            e.Notices.Post("plain", "A text that is no term");
        });
        ShellHost.SettleIn(host, "PackScene");
        var board = NoticeBoard.Instance!;
        Assert.Equal("Progress will not be saved: the game cannot write to its data folder.", board.BannerText);

        var shown = new List<string>();
        // The condition runs once a frame, so overlapping toasts are caught on the frame they
        // appear. It ends when both texts were seen and the last toast is gone, within 1200 frames
        // or 20 seconds.
        Assert.True(host.RunUntil(() =>
        {
            var toasts = host.Engine.FindComponents<ToastMessage>();
            Assert.True(toasts.Length <= 1, "toasts overlap");
            foreach (var t in toasts) if (!shown.Contains(t.Message)) shown.Add(t.Message);
            return shown.Count == 2 && toasts.Length == 0;
        }, 1200));
        Assert.Equal(new[] { "Some settings could not be read and were reset.", "A text that is no term" }, shown);

        // Withdrawing goes by the id used in Post, and the banner follows on the next frame.
        host.Engine.Notices.Withdraw("ro");
        host.RunFrame();
        Assert.Equal("", board.BannerText);
    }

    [Fact]
    public void A_tap_puts_the_banner_away_until_another_lasting_notice_comes()
    {
        using var host = ShellHost.Start(e => e.Notices.Post("ro", "Notices/progressNotSaved", NoticeKind.Lasting));
        ShellHost.SettleIn(host, "PackScene");
        var board = NoticeBoard.Instance!;
        Assert.NotEqual("", board.BannerText);
        // Pointer y counts down from the top, so this presses 40 pixels above the bottom of a 1000
        // pixel high screen, where the banner lies.
        host.Click(300, 1000 - 40);
        host.RunFrame();
        Assert.Equal("", board.BannerText);
        Assert.Equal("PackScene", host.Engine.Scenes.ActiveScene.Name);

        host.Engine.Notices.Post("other", "Another lasting condition", NoticeKind.Lasting);
        host.RunFrame();
        // The first notice was put away but not withdrawn, so the check covers just the end of the
        // text.
        Assert.EndsWith("Another lasting condition", board.BannerText);
    }

    [Fact]
    public void The_banner_speaks_the_players_language()
    {
        using var host = ShellHost.Start(e =>
        {
            // The language is set before boot so that the first banner is already built from the
            // Russian text.
            LocalizationService.Of(e).SetLanguage("ru");
            e.Notices.Post("ro", "Notices/progressNotSaved", NoticeKind.Lasting);
        });
        host.RunFrames(2);
        Assert.StartsWith("Прогресс не сохранится", NoticeBoard.Instance!.BannerText);
    }
}
