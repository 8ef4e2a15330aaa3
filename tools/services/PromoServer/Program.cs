/*
 * Serves one fixed promotion property list, built from three image files, until standard input
 * ends, then lists the requests received on standard error. The images are read before the server
 * starts, so an unreadable file stops the program before an address is printed.
 */
using Jigsaw.Platform.Data;
using Jigsaw.TestSupport;

// Usage: PromoServer SMALL_BANNER.png INTERSTITIAL.png MORE_GAMES.png
// Prints the service's address, then answers until stdin closes.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: PromoServer SMALL_BANNER.png INTERSTITIAL.png MORE_GAMES.png");
    return 2;
}

string B64(string file) => Convert.ToBase64String(File.ReadAllBytes(file));

var answer = new PlistDict
{
    ["imageSmall"] = new PlistString(B64(args[0])),
    ["actionUrlSmall"] = new PlistString("https://orvessa.example/gardens"),
    ["imageInterstitial"] = new PlistString(B64(args[1])),
    ["actionUrlInterstitial"] = new PlistString("https://orvessa.example/gardens?from=interstitial"),
    ["image"] = new PlistString(B64(args[2])),
    ["actionUrl"] = new PlistString("https://orvessa.example/games"),
    ["ImageInterstitialFrequency"] = new PlistInteger(3),
    ["AdsPriority"] = new PlistArray(new PlistValue[] { new PlistString("Our"), new PlistString("AdMob"), new PlistString("Appodeal") }),
};

await using var web = await FakeWebService.StartAsync();
web.AnswerPlist("/brennicBanner/", answer);
Console.WriteLine(web.BaseUrl);
Console.Out.Flush();
// Input text is discarded; only its end matters, so a parent process stops the server by closing
// the pipe.
await Console.In.ReadToEndAsync();
// Math.Min keeps the slice in range: a 20-character target prints whole, a 500-character one is
// cut to 160.
foreach (var r in web.Requests) Console.Error.WriteLine(r.Method + " " + r.Target[..Math.Min(r.Target.Length, 160)]);
return 0;
