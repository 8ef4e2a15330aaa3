using System.Globalization;
using AssetGen.Ads;
using AssetGen.Icons;
using Claunia.PropertyList;
using Jigsaw.TestSupport;

namespace DemoServer;

/// <summary>
/// The web service's answers, one method per request. Property lists are written by plist-cil,
/// an XML writer of its own (with its DOCTYPE), not by the game's reader.
/// </summary>
public static class DemoAnswers
{
    public const string Updates = "/veduriv_vostrel/GetUpdates.php";
    public const string AllPacks = "/veduriv_vostrel/GatAllPacksInfo.php";
    public const string WeekPack = "/veduriv_vostrel/GetCurrentWeekPack.php";
    public const string FilterIconsPath = "/veduriv_vostrel/Assets/FilterIcons/AndroidStyle1Icons";
    public const string Promotion = "/brennicBanner/";
    public const string CleanUpReport = "/LogError/PuzzleCheckUserTrash.php";
    public const string RetentionPing = "/LogError/UserRetention.php";
    public const string BoardReport = "/veduriv_vostrel/Analitycs/CallSupport.php";
    public const string Probe = "/ping";

    public const int ExtraPackId = 15, WeekPackId = 21;

    /// <summary>The filter groups the update answer hands out: the built-in nine, named by their terms.</summary>
    static readonly uint[] Groups = { 0, 1, 2, 4, 8, 16, 32, 64, 512 };

    public static void Register(FakeWebService web, IReadOnlyList<DemoPack> packs, DateTime now)
    {
        web.AnswerText(Updates, UpdateAnswer(packs, now));
        web.AnswerText(AllPacks, AllPacksAnswer(packs));
        web.AnswerText(WeekPack, WeekPackAnswer(packs));
        web.AnswerBytes(FilterIconsPath, FilterIcons.BuildBundle());
        web.AnswerText(Promotion, PromotionAnswer(now));
        web.AnswerText(CleanUpReport, "ok");
        web.AnswerText(RetentionPing, "ok");
        web.AnswerText(BoardReport, "ok");
        web.AnswerText(Probe, "ok");
    }

    /// <summary>The update check: one extra pack, the filter groups and every sample pack's group mask.</summary>
    public static string UpdateAnswer(IReadOnlyList<DemoPack> packs, DateTime now)
    {
        var root = new NSDictionary
        {
            ["UpdateDateUTC"] = new NSString(OrderDate(now)),
            ["NewGroupList"] = new NSArray(Groups.Select(g => (NSObject)new NSDictionary
            {
                ["id"] = new NSNumber(g),
                ["name"] = new NSString("GroupName" + g.ToString(CultureInfo.InvariantCulture)),
            }).ToArray()),
            ["NewPackGroup"] = new NSArray(packs.Select(p => (NSObject)new NSDictionary
            {
                ["group"] = new NSString(p.Groups.ToString(CultureInfo.InvariantCulture)),
                ["id"] = new NSNumber(p.Id),
            }).ToArray()),
            ["ExtraPacks"] = new NSArray(packs.Where(p => p.Id == ExtraPackId).Select(p => (NSObject)Entry(p)).ToArray()),
        };
        return root.ToXmlPropertyList();
    }

    /// <summary>The full pack list: every sample pack but the extra one and the pack of the week, with its group mask.</summary>
    public static string AllPacksAnswer(IReadOnlyList<DemoPack> packs)
    {
        var data = packs.Where(p => p.Id is not (ExtraPackId or WeekPackId)).Select(p =>
        {
            var d = Entry(p);
            d["GroupId"] = new NSNumber(p.Groups);
            return (NSObject)d;
        }).ToArray();
        return new NSDictionary { ["Data"] = new NSArray(data) }.ToXmlPropertyList();
    }

    public static string WeekPackAnswer(IReadOnlyList<DemoPack> packs) => new NSDictionary
    {
        ["Error"] = new NSString(""),
        ["Data"] = Entry(packs.Single(p => p.Id == WeekPackId)),
    }.ToXmlPropertyList();

    /// <summary>
    /// The cross-promotion: three creatives of another game, a three-minute interstitial interval,
    /// today's marks (retention ping, clean-up, week re-request), board reports on, and the own ads first.
    /// </summary>
    public static string PromotionAnswer(DateTime now)
    {
        var (more, banner, interstitial) = AdCreatives.PromotionSamples();
        string day = now.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture);
        return new NSDictionary
        {
            ["image"] = new NSString(Convert.ToBase64String(more)),
            ["actionUrl"] = new NSString("https://orvessa.example/mosaic?from=jigsaw&place=more"),
            ["imageSmall"] = new NSString(Convert.ToBase64String(banner)),
            ["actionUrlSmall"] = new NSString("https://orvessa.example/mosaic?from=jigsaw&place=banner"),
            ["imageInterstitial"] = new NSString(Convert.ToBase64String(interstitial)),
            ["actionUrlInterstitial"] = new NSString("https://orvessa.example/mosaic?from=jigsaw&place=interstitial"),
            ["ImageInterstitialFrequency"] = new NSNumber(3),
            ["ExtraData"] = new NSDictionary
            {
                ["UserRetention"] = new NSString(day),
                ["ClearOldData"] = new NSString(day + ".00.00"),
                ["UpdateWeekPack"] = new NSString(day),
                ["SendGameStateSupportInfo"] = new NSString("1"),
            },
            ["AdsPriority"] = new NSArray(new NSString("Our"), new NSString("AdMob")),
        }.ToXmlPropertyList();
    }

    static NSDictionary Entry(DemoPack p) => new()
    {
        ["Topic"] = new NSNumber(p.Id),
        ["LocalizeName"] = new NSString(p.NameTerm),
        ["PakcFolder"] = new NSString(p.Folder),
        ["CountImages"] = new NSNumber(p.Shots.Length),
        ["SizeMByte"] = new NSNumber(p.SizeMByte),
    };

    /// <summary>The web service's date form: two-digit year, then month, day, hour, minute and second.</summary>
    static string OrderDate(DateTime d) => d.ToString("yy.MM.dd.HH.mm.ss", CultureInfo.InvariantCulture);
}
