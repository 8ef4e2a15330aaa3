/*
 * Tests web requests, redirects, file addresses and the connection probe against a local fake
 * server. A request ends in a WebResponse whose Outcome separates success, an error status from
 * the server and a failure without a usable answer; the tests expect failures there and not as
 * exceptions. The same client also reads file addresses, but just those inside the app's folders.
 * Many tests look at three sides of one request: the response, what the server recorded and what
 * the journal recorded. Limits and the probe address are set per host through NetSettings.
 */
using Jigsaw.Platform.Data;
using Jigsaw.Platform.Net;
using Jigsaw.TestSupport;

namespace Jigsaw.Platform.Tests.Net;

public class WebRequestsTests
{
    [Theory]
    [InlineData("GET", 200, WebOutcome.Success)]
    [InlineData("GET", 204, WebOutcome.Success)]
    [InlineData("GET", 404, WebOutcome.ProtocolError)]
    [InlineData("GET", 500, WebOutcome.ProtocolError)]
    [InlineData("HEAD", 200, WebOutcome.Success)]
    [InlineData("HEAD", 404, WebOutcome.ProtocolError)]
    [InlineData("POST", 200, WebOutcome.Success)]
    [InlineData("POST", 403, WebOutcome.ProtocolError)]
    public async Task Status_decides_the_outcome(string method, int status, WebOutcome expected)
    {
        await using var server = await FakeWebService.StartAsync();
        using var host = TestHosts.Create();
        server.AnswerText("/x", "body", status);
        var web = WebRequests.Of(host.Engine);
        // The three ways to send share one rule for the outcome, so they run through the same
        // assertions below.
        var r = method switch
        {
            "GET" => await web.GetAsync(server.Url("/x")),
            "HEAD" => await web.HeadAsync(server.Url("/x")),
            _ => await web.PostFormAsync(server.Url("/x"), new Dictionary<string, string> { ["data"] = "d" }),
        };
        Assert.Equal(expected, r.Outcome);
        // The status is kept for error answers too, so a caller can tell 404 from 500.
        Assert.Equal(status, r.Status);
        Assert.Equal(method, server.Requests.Single().Method);
        // The body is compared for GET with 200 alone, since HEAD and 204 answers carry none.
        if (method == "GET" && status == 200) Assert.Equal("body", r.Text);
    }

    [Fact]
    public async Task Unknown_path_refused_connection_and_time_out_are_told_apart()
    {
        await using var server = await FakeWebService.StartAsync();
        using var host = TestHosts.Create();
        var web = WebRequests.Of(host.Engine);
        // This path accepts the request and does not answer, so the client's own time-out has to
        // end the wait.
        server.Stall("/slow");

        var missing = await web.GetAsync(server.Url("/nothing"));
        // The server was reached, so an unregistered path is a protocol error and not a network
        // error.
        Assert.Equal((WebOutcome.ProtocolError, 404), (missing.Outcome, missing.Status));

        var refused = await web.GetAsync(FakeWebService.ClosedAddress() + "/x");
        // Status 0 means that no HTTP answer arrived at all.
        Assert.Equal((WebOutcome.NetworkError, 0), (refused.Outcome, refused.Status));
        Assert.NotEmpty(refused.Error);

        // The time-out is passed for this call alone and kept at 200 ms so the test stays quick.
        var slow = await web.GetAsync(server.Url("/slow"), TimeSpan.FromMilliseconds(200));
        Assert.Equal(WebOutcome.NetworkError, slow.Outcome);
        Assert.Contains("timed out", slow.Error);
    }

    [Fact]
    public async Task Query_strings_arrive_exactly_as_built()
    {
        await using var server = await FakeWebService.StartAsync();
        using var host = TestHosts.Create();
        server.AnswerPlist("/veduriv_vostrel/GatAllPacksInfo.php", new PlistDict());
        // Placeholders are filled with escaped values while the template itself is left as it is.
        // Space becomes %20, & becomes %26 and = becomes %3D, so a value cannot add a parameter of
        // its own. Commas and slashes stay readable.
        string url = server.BaseUrl + WebQuery.Format("/veduriv_vostrel/GatAllPacksInfo.php?bundle={0}&all={1}&lastDate={2}&x={3}",
            "com.orvessa.jigsawpacks", "3,1,7", "5.02.01.03.04.05", "a b&c=d/Ёж ");

        var r = await WebRequests.Of(host.Engine).GetAsync(url);

        Assert.True(r.Ok, r.Error);
        // Compared with the raw target the server received, so a second round of escaping on the
        // way would show. The two Cyrillic letters arrive as UTF-8, two bytes each, and the
        // trailing space is kept.
        Assert.Equal("/veduriv_vostrel/GatAllPacksInfo.php?bundle=com.orvessa.jigsawpacks&all=3,1,7&lastDate=5.02.01.03.04.05&x=a%20b%26c%3Dd/%D0%81%D0%B6%20",
            server.Requests.Single().Target);
        // An empty dictionary still has to parse as a valid plist.
        Assert.True(Plist.TryParseDict(r.Text, out _, out _));
    }

    [Fact]
    public async Task Form_posts_carry_their_fields_and_the_journal_names_them_without_values()
    {
        await using var server = await FakeWebService.StartAsync();
        using var host = TestHosts.Create();
        server.AnswerText("/veduriv_vostrel/Analitycs/CallSupport.php", "ok");
        var r = await WebRequests.Of(host.Engine).PostFormAsync(server.Url("/veduriv_vostrel/Analitycs/CallSupport.php"),
            new Dictionary<string, string> { ["data"] = "{\"_count\":24}", ["userId"] = "Game_12_PC" });

        Assert.True(r.Ok);
        var sent = server.Requests.Single();
        // Read from the form as the server decoded it, so quotes and braces have survived the
        // encoding.
        Assert.Equal("{\"_count\":24}", sent.Form["data"]);
        Assert.Equal("Game_12_PC", sent.Form["userId"]);
        var entry = host.Engine.Journal.OfKind("web-request").Single();
        // The journal holds the field names, joined by a comma in the order they were given.
        Assert.Equal("data,userId", entry.Text("fields"));
        // Searches the fields of all journal entries, not just the web-request one, so a value
        // logged elsewhere would be found too.
        Assert.DoesNotContain(host.Engine.Journal.Entries, e => e.Fields.Values.Any(v => v?.ToString()?.Contains("Game_12_PC") == true));
    }

    [Fact]
    public async Task User_info_never_reaches_the_journal()
    {
        using var host = TestHosts.Create();
        // The closed address makes the request fail, and the failure path is where an address is
        // easily copied into an error text. No server is needed.
        await WebRequests.Of(host.Engine).GetAsync(FakeWebService.ClosedAddress().Replace("http://", "http://user:secret@") + "/x");
        var entry = host.Engine.Journal.OfKind("web-request").Single();
        Assert.DoesNotContain("secret", entry.Text("url"));
        Assert.Equal("NetworkError", entry.Text("outcome"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Bodies_over_the_limit_fail_instead_of_filling_memory(bool declaredLength)
    {
        await using var server = await FakeWebService.StartAsync();
        using var host = TestHosts.Create();
        // The limit is inclusive: 1000 bytes pass below and 5000 fail.
        NetSettings.Of(host.Engine).maxBodyBytes = 1000;
        // With a declared length the body can be refused from the header; without one, the limit
        // has to be noticed while reading.
        server.AnswerBytes("/big", new byte[5000], sendLength: declaredLength);
        server.AnswerBytes("/small", new byte[1000]);
        var web = WebRequests.Of(host.Engine);
        const string big = "/big";

        Assert.Equal(WebOutcome.NetworkError, (await web.GetAsync(server.Url(big))).Outcome);
        Assert.Contains("limit", (await web.GetAsync(server.Url(big))).Error);
        Assert.True((await web.GetAsync(server.Url("/small"))).Ok);
    }

    [Fact]
    public async Task File_addresses_read_only_inside_the_app_folders()
    {
        using var host = TestHosts.Create();
        var png = new Texture2D(3, 2).EncodeToPng();
        File.WriteAllBytes(Path.Combine(host.DataDir, "0V"), png);
        var web = WebRequests.Of(host.Engine);

        // The file has no extension, so the picture has to be recognised by its content.
        var inside = await web.GetTextureAsync(new Uri(Path.Combine(host.DataDir, "0V")).AbsoluteUri);
        Assert.True(inside.Ok, inside.Error);
        Assert.Equal((3, 2), (inside.Texture!.Width, inside.Texture.Height));

        var outside = await web.GetAsync("file:///etc/hostname");
        Assert.False(outside.Ok);
        Assert.Contains("outside", outside.Error);
        // Joined as plain text because building it through Uri would collapse the ".." segments
        // before the client saw them.
        var climbing = await web.GetAsync("file://" + host.DataDir + "/../../etc/hostname");
        Assert.False(climbing.Ok);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "'file'")]
    [InlineData("ftp://127.0.0.1/Asset", "'ftp'")]
    [InlineData("gopher://127.0.0.1/x", "'gopher'")]
    [InlineData("/hop1", "redirects")]
    public async Task Redirects_only_to_http_and_end_as_outcomes_with_the_callback(string location, string expected)
    {
        await using var server = await FakeWebService.StartAsync();
        using var host = TestHosts.Create();
        server.Redirect("/start", location);
        // This path redirects to itself, so the "/hop1" row never reaches an answer and must be
        // stopped by the limit on redirects. The other rows do not use it.
        server.Redirect("/hop1", "/hop1");
        WebResponse? got = null;

        // The callback form has to report failures as well; if it stayed silent, the wait below
        // would run out.
        WebRequests.Of(host.Engine).Get(server.Url("/start"), r => got = r);

        Assert.True(host.PumpUntil(() => got != null));
        Assert.Equal(WebOutcome.NetworkError, got!.Outcome);
        Assert.Contains(expected, got.Error);
        // One entry for the whole request, even when it went through several redirects.
        var entry = host.Engine.Journal.OfKind("web-request").Single();
        Assert.Equal("NetworkError", entry.Text("outcome"));
        Assert.Contains(expected, entry.Text("error"));
    }

    /// <summary>
    /// 302 and 303 turn the POST into a GET, while 307 repeats the original method with its body.
    /// </summary>
    [Theory]
    [InlineData(302, "GET")]
    [InlineData(303, "GET")]
    [InlineData(307, "POST")]
    public async Task Redirects_within_http_are_followed(int status, string method)
    {
        await using var server = await FakeWebService.StartAsync();
        using var host = TestHosts.Create();
        server.Redirect("/old", "/new", status);
        server.AnswerText("/new", "moved here");

        var r = await WebRequests.Of(host.Engine).PostFormAsync(server.Url("/old"), new Dictionary<string, string> { ["data"] = "d" });

        Assert.True(r.Ok, r.Error);
        Assert.Equal("moved here", r.Text);
        // The last recorded request is the one to "/new"; the first went to "/old".
        Assert.Equal(method, server.Requests[^1].Method);
        // When the method changed to GET the form is dropped, so the field is absent and the
        // lookup gives null.
        Assert.Equal(method == "POST" ? "d" : null, server.Requests[^1].Form.GetValueOrDefault("data"));
    }

    /// <summary>
    /// The check has to follow links to their real target and look at the kind of file before
    /// reading. A path that merely starts with the data folder proves neither.
    /// </summary>
    [Theory]
    [InlineData("link-out", "outside")]
    [InlineData("fifo", "not a plain file")]
    [InlineData("zero", "outside")]
    [InlineData("big", "limit")]
    [InlineData("folder", "not a plain file")]
    [InlineData("dangling", "not found")]
    [InlineData("loop", "not found")]
    public async Task File_reads_stay_inside_after_links_and_read_only_plain_files_under_the_cap(string name, string expected)
    {
        using var host = TestHosts.Create();
        NetSettings.Of(host.Engine).maxBodyBytes = 1000;
        string path = Path.Combine(host.DataDir, name);
        switch (name)
        {
            case "link-out": File.CreateSymbolicLink(path, "/etc/passwd"); break;
            case "fifo":
                // Waits for the tool to finish, so the pipe exists before it is read. Opening a
                // pipe that has no writer normally blocks, so it must be recognised before it is
                // opened for reading.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!) await mkfifo.WaitForExitAsync();
                break;
            // This device yields bytes without end, so reading it whole would never finish.
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // One byte over the cap of 1000.
            case "big": File.WriteAllBytes(path, new byte[1001]); break;
            case "folder": Directory.CreateDirectory(path); break;
            // The target would be inside the folder but does not exist, so the error is "not
            // found" and not "outside".
            case "dangling": File.CreateSymbolicLink(path, Path.Combine(host.DataDir, "nothing")); break;
            case "loop":
                // Two links that point at each other, so following them never arrives at a file.
                File.CreateSymbolicLink(path, Path.Combine(host.DataDir, "loop2"));
                File.CreateSymbolicLink(Path.Combine(host.DataDir, "loop2"), path);
                break;
        }

        // Turns a read that blocks into a failed test after ten seconds instead of a hung run.
        var r = await WebRequests.Of(host.Engine).GetAsync(new Uri(path).AbsoluteUri).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(WebOutcome.NetworkError, r.Outcome);
        Assert.Contains(expected, r.Error);
    }

    [Fact]
    public async Task A_link_that_stays_inside_the_folder_is_read()
    {
        using var host = TestHosts.Create();
        Directory.CreateDirectory(Path.Combine(host.DataDir, "Packs"));
        File.WriteAllText(Path.Combine(host.DataDir, "Packs", "0V"), "inside");
        // A link to a folder, in the middle of the path. It is allowed because its target lies
        // inside the data folder, so links are judged by where they lead and not refused outright.
        File.CreateSymbolicLink(Path.Combine(host.DataDir, "alias"), Path.Combine(host.DataDir, "Packs"));

        var r = await WebRequests.Of(host.Engine).GetAsync(new Uri(Path.Combine(host.DataDir, "alias", "0V")).AbsoluteUri);

        Assert.True(r.Ok, r.Error);
        Assert.Equal("inside", r.Text);
    }

    [Fact]
    public async Task A_body_that_is_not_a_picture_gives_no_texture()
    {
        await using var server = await FakeWebService.StartAsync();
        using var host = TestHosts.Create();
        server.AnswerText("/img", "not a picture");
        var r = await WebRequests.Of(host.Engine).GetTextureAsync(server.Url("/img"));
        // The transfer itself succeeded with status 200; it is the failed decoding that makes the
        // result not Ok.
        Assert.False(r.Ok);
        Assert.Null(r.Texture);
        Assert.Contains("not PNG or JPEG", r.Error);
        // The decoding failure has a journal entry of its own, apart from the one for the request.
        Assert.Contains("not PNG or JPEG", host.Engine.Journal.OfKind("web-texture-failed").Single().Text("error"));
    }

    [Fact]
    public async Task Callbacks_run_on_the_main_thread_in_a_later_frame()
    {
        await using var server = await FakeWebService.StartAsync();
        using var host = TestHosts.Create();
        server.AnswerText("/x", "hi");
        WebResponse? got = null;
        int thread = -1;
        WebRequests.Of(host.Engine).Get(server.Url("/x"), r => { got = r; thread = Environment.CurrentManagedThreadId; });
        // However fast the server answers, the callback waits for a frame, and none has run yet.
        // Callers can rely on Get returning before their callback is called.
        Assert.Null(got);
        Assert.True(host.PumpUntil(() => got != null));
        Assert.Equal("hi", got!.Text);
        // There is no await since the request was made, so this is still the thread that pumped
        // the frames.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public async Task The_probe_asks_the_configured_address_and_never_while_offline()
    {
        await using var server = await FakeWebService.StartAsync();
        server.AnswerText("/probe", "");
        using (var host = TestHosts.Create())
        {
            NetSettings.Of(host.Engine).probeUrl = server.Url("/probe");
            Assert.True(await ConnectionProbe.RunAsync(host.Engine));
            // No answer is registered here, so the server returns 404 and the probe counts that as
            // no connection.
            NetSettings.Of(host.Engine).probeUrl = server.Url("/gone");
            Assert.False(await ConnectionProbe.RunAsync(host.Engine));
        }
        using (var offline = TestHosts.Create(new LaunchOptions { Offline = true }))
        {
            // This address answered the probe above, so a false result now comes from the offline
            // option alone.
            NetSettings.Of(offline.Engine).probeUrl = server.Url("/probe");
            Assert.False(await ConnectionProbe.RunAsync(offline.Engine));
            Assert.False(Reachability.Of(offline.Engine).IsReachable);
        }
        // The server saw two requests, in this order, and none from the offline host.
        Assert.Equal(new[] { "/probe", "/gone" }, server.Requests.Select(r => r.Path));
        // The probe needs no body, so it asks with HEAD.
        Assert.All(server.Requests, r => Assert.Equal("HEAD", r.Method));
    }

    [Fact]
    public async Task Offline_no_web_request_leaves_the_machine_but_files_of_the_app_still_read()
    {
        await using var server = await FakeWebService.StartAsync();
        server.AnswerText("/promo", "answer");
        using var offline = TestHosts.Create(new LaunchOptions { Offline = true });
        File.WriteAllBytes(Path.Combine(offline.DataDir, "cached"), new byte[] { 1, 2, 3 });
        var web = WebRequests.Of(offline.Engine);

        var get = await web.GetAsync(server.Url("/promo"));
        var post = await web.PostFormAsync(server.Url("/promo"), new[] { KeyValuePair.Create("a", "b") });
        Assert.Equal((WebOutcome.NetworkError, WebOutcome.NetworkError), (get.Outcome, post.Outcome));
        // A failed request has an empty text and not null, so callers can read it without a check.
        Assert.Equal("", get.Text);
        // The outcomes alone would not prove it: the server's own record shows that nothing was
        // sent.
        Assert.Empty(server.Requests);
        // File addresses involve no network, so the offline option leaves them working.
        Assert.True((await web.GetAsync(new Uri(Path.Combine(offline.DataDir, "cached")).AbsoluteUri)).Ok);
    }

    [Fact]
    public void Reachability_can_be_pinned()
    {
        using var host = TestHosts.Create();
        var reach = Reachability.Of(host.Engine);
        // Both values are tried, so whichever state the machine is really in, one of them has to
        // overrule it.
        reach.Override = false;
        Assert.False(reach.IsReachable);
        reach.Override = true;
        Assert.True(reach.IsReachable);
    }
}
