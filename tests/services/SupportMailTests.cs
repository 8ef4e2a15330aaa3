/*
 * Covers the support mail from two sides. SupportMailTests builds mail links directly from given
 * texts and compares them whole. BoardReportTests runs the game, sends the mail as a player would
 * and looks at what left the device: the link in the engine's journal and, when reports are
 * switched on and a puzzle is open, a POST holding the board as JSON. Its puzzle cases share
 * InPuzzle, which returns only once the board is ready, because the report reads the live pieces
 * and camera.
 */
using System.Numerics;
using System.Text.Json;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Platform.Device;
using Jigsaw.Puzzle;
using Jigsaw.Services;
using static Jigsaw.Game.Tests.Services.PromotionRig;

namespace Jigsaw.Game.Tests.Services;

public class SupportMailTests
{
    const string Rule = "---------------------------------------";

    /// <summary>
    /// Inserted texts are escaped while the template's own spaces stay raw: the model "A&amp;B=C
    /// #1" becomes "A%26B%3DC%20%231", yet the spaces around "pl:" and "OS:" remain. An unescaped
    /// &amp; or # in an inserted text would cut the body short.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string, string> Links => new()
    {
        {
            "jigsawpacks", "PC", "Ubuntu 24.04", "Do not remove", "Your message:",
            "About jigsawpacks",
            "Do%20not%20remove%0A" + Rule + "%0Aname:jigsawpacks  pl:Linux  V:1.0  BV:7  Model:PC OS:Ubuntu%2024.04 MSize:15000 %0A" + Rule + "%0AYour%20message:"
        },
        {
            "Game.huawei", "A&B=C #1", "Linux?x", "Line 1\nLine 2 & more", "100%",
            "About Game.huawei",
            "Line%201%0ALine%202%20%26%20more%0A" + Rule + "%0Aname:Game.huawei  pl:Linux  V:1.0  BV:7  Model:A%26B%3DC%20%231 OS:Linux%3Fx MSize:15000 %0A" + Rule + "%0A100%25"
        },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_mail_link_escapes_each_inserted_text_and_keeps_the_template_as_written(
        string app, string model, string os, string dontRemove, string enter, string subject, string body)
    {
        string link = Mail.Mail.Link("help@jigsaw.example", app, "Linux", "1.0", 7, model, os, 15000, dontRemove, enter);
        Assert.Equal("mailto:help@jigsaw.example?subject=" + subject + "&body=" + body, link);
        // The link still holds raw spaces, so this makes sure the opener accepts it in that form.
        Assert.True(SystemOpener.IsAllowed(link));
    }
}

/// <summary>
/// Tests when the mail also posts a board report, what the report contains and how its user id is
/// formed.
/// </summary>
public class BoardReportTests
{
    const string Report = "/veduriv_vostrel/Analitycs/CallSupport.php";

    /// <summary>
    /// Starts a run straight in a puzzle of 24 pieces. The reports argument is stored as the
    /// switch, "1" for on and empty for off, and a null identifier leaves the app's own in place.
    /// </summary>
    static async Task<PromotionRig> InPuzzle(string reports, string? identifier = null)
    {
        var rig = (await StartAsync(w => w.AnswerText(Report, "ok"), e =>
        {
            if (identifier != null) AppInfo.Of(e).identifier = identifier;
            OldPlayer(e);
            // Without this the tutorial could be offered at the start of the game, before the
            // plain board is up.
            Jigsaw.Game.Tests.Shell.ShellHost.TutorialSeen(e);
            e.Prefs.SetString(SendGameStateSupport.SendGameStateSupportInfo, reports);
        }, args: new[] { "--play", "1:2:24" })).Current();
        // Waits for the board to be ready as well as present, since the tests read or send its
        // pieces right away.
        Assert.True(rig.PumpUntil(() => PuzzlePlay.Ctl(rig.Host) is { Board: not null, BoardReady: true }, 30));
        return rig;
    }

    [Fact]
    public async Task The_mail_from_a_puzzle_posts_every_piece_s_place_and_the_camera_which_read_back_into_the_board()
    {
        await using var rig = (await InPuzzle("1")).Current();
        var parts = PuzzlePlay.Ctl(rig.Host)!.Board!.Board!.Parts;
        Assert.Equal(24, parts.Length);
        // Chosen to show the rounding: 1.237 times 100 is 123.7, which is sent as 123, and -0.5
        // becomes -50.
        parts[0, 0].Transform.Position = new Vector3(1.237f, -0.5f, 0);
        Mail.Mail.Send();
        Assert.True(rig.PumpUntil(() => rig.Web.To(Report).Length > 0));

        var post = Assert.Single(rig.Web.To(Report));
        Assert.Equal("POST", post.Method);
        Assert.Equal("jigsawpacks_1_" + DeviceInfo.Of(rig.Host.Engine).Model, post.Form["userId"]);
        string json = post.Form["data"];
        // Compares the field names in order as well as by name, so reordering the record's fields
        // fails here.
        Assert.Equal(new[] { "_data", "_camScale", "_sizeScreen", "_camPos", "_count" },
            JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => p.Name));
        Assert.StartsWith("{\"_data\":[{\"x\":123,\"y\":-50,\"z\":0},", json);
        Assert.True(JsonRecords.TryDeserialize<SendGameStateSupport.Wraper>(json, out var board, out var error), error);

        Assert.Equal(24, board!._count);
        int cols = parts.GetLength(1);
        for (int i = 0; i < parts.GetLength(0); i++)
            for (int j = 0; j < cols; j++)
            {
                var at = parts[i, j].Transform.Position;
                // Pieces are listed row by row, so with 6 columns the piece at row 1, column 2
                // would be entry 1 * 6 + 2 = 8.
                var r = board._data[i * cols + j];
                // The int cast cuts toward zero, so the expected values must use the same cast
                // rather than rounding.
                Assert.Equal(((int)(at.X * 100), (int)(at.Y * 100), (int)(at.Z * 100)), (r.x, r.y, r.z));
            }
        var cam = Camera.Main!;
        // Camera values are compared exactly: unlike the pieces, they are neither scaled nor cut
        // to whole numbers.
        Assert.Equal(cam.OrthographicSize, board._camScale);
        Assert.Equal((cam.Transform.Position.X, cam.Transform.Position.Y), (board._camPos.x, board._camPos.y));
        Assert.Equal("600x1000", board._sizeScreen);
        Assert.StartsWith("mailto:", Assert.Single(rig.Host.Engine.Journal.OfKind("open-url")).Text("url"));
    }

    [Fact]
    public async Task The_report_s_user_id_takes_the_identifier_after_its_last_dot_even_where_the_mail_names_a_huawei_build_otherwise()
    {
        // The same identifier gives two names: the report keeps "huawei", the part after the last
        // dot, while the mail subject says "Game.huawei".
        await using var rig = (await InPuzzle("1", "a.b.Game.huawei")).Current();
        Mail.Mail.Send();
        Assert.True(rig.PumpUntil(() => rig.Web.To(Report).Length > 0));
        Assert.Equal("huawei_1_" + DeviceInfo.Of(rig.Host.Engine).Model, Assert.Single(rig.Web.To(Report)).Form["userId"]);
        Assert.Contains("subject=About Game.huawei&", Assert.Single(rig.Host.Engine.Journal.OfKind("open-url")).Text("url"));
    }

    [Fact]
    public async Task Reports_switched_off_send_only_the_mail()
    {
        await using var rig = (await InPuzzle("")).Current();
        Mail.Mail.Send();
        // A post would arrive some frames after the mail, so the run goes on before its absence is
        // checked.
        rig.PumpFor(60);
        Assert.Empty(rig.Web.To(Report));
        Assert.Single(rig.Host.Engine.Journal.OfKind("open-url"));
    }

    [Fact]
    public async Task Reports_switched_on_but_the_mail_sent_from_the_pack_list_send_only_the_mail()
    {
        await using var rig = (await StartAsync(w => w.AnswerText(Report, "ok"), e =>
            e.Prefs.SetString(SendGameStateSupport.SendGameStateSupportInfo, "1"))).Current();
        // The switch is on here, so only the missing puzzle can hold the report back.
        Jigsaw.Game.Tests.Shell.ShellHost.SettleIn(rig.Host, "PackScene");
        Mail.Mail.Send();
        rig.PumpFor(60);
        Assert.Empty(rig.Web.To(Report));
        Assert.Single(rig.Host.Engine.Journal.OfKind("open-url"));
    }
}
