using System.Globalization;
using System.Runtime.InteropServices;
using Jigsaw.Platform.Data;
using Jigsaw.Platform.IO;

namespace Jigsaw.Platform.Device;

/// <summary>The app's identity from the optional package file app.json ({"identifier": ..., "version": ...}).</summary>
public sealed class AppInfo
{
    public string identifier = "com.orvessa.jigsawpacks";
    public string version = "1.0";

    public static AppInfo Of(Engine engine) => engine.Services.GetOrAdd(() =>
    {
        var package = Files.Of(engine).Package;
        if (!package.Exists("app.json")) return new AppInfo();
        var text = package.ReadAllText("app.json");
        string error = text.Error;
        if (text.Ok && JsonRecords.TryDeserialize<AppInfo>(text.Value, out var info, out error)) return info!;
        Log.Error("app.json not read: " + error);
        return new AppInfo();
    });
}

/// <summary>What the game may ask about the machine it runs on.</summary>
public sealed class DeviceInfo
{
    readonly Engine _engine;

    DeviceInfo(Engine engine) { _engine = engine; }

    public static DeviceInfo Of(Engine engine) => engine.Services.GetOrAdd(() => new DeviceInfo(engine));
    public static DeviceInfo Current => Of(Engine.Current);

    public string AppIdentifier => AppInfo.Of(_engine).identifier;
    public string AppVersion => AppInfo.Of(_engine).version;
    public string PlatformName => "Linux";

    string? _language;

    /// <summary>Two-letter code of the device language; tests may set another.</summary>
    public string Language
    {
        get => _language ?? Localization.LocalizationService.DeviceLanguage();
        set => _language = value;
    }

    string? _region;

    /// <summary>The region's two-letter code ("US", "RU") from the locale settings; "US" when none is set. Tests may set another.</summary>
    public string RegionCode
    {
        set => _region = value;
        get
        {
            if (_region != null) return _region;
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                string? v = Environment.GetEnvironmentVariable(name);
                if (string.IsNullOrWhiteSpace(v)) continue;
                string locale = v.Split('.', '@')[0];
                int cut = locale.IndexOf('_');
                if (cut > 0 && locale.Length - cut - 1 == 2) return locale[(cut + 1)..].ToUpperInvariant();
            }
            try { return RegionInfo.CurrentRegion.TwoLetterISORegionName is { Length: 2 } r && r != "IV" ? r : "US"; }
            catch (ArgumentException) { return "US"; }
        }
    }

    public string Model
    {
        get
        {
            try
            {
                const string dmi = "/sys/devices/virtual/dmi/id/product_name";
                if (File.Exists(dmi) && File.ReadAllText(dmi).Trim() is { Length: > 0 } m) return m;
            }
            catch (Exception ex) when (FileArea.IsIo(ex)) { }
            return "PC";
        }
    }

    public string OsText => RuntimeInformation.OSDescription;

    public const string UniqueIdFile = "device-id";

    /// <summary>
    /// An id for this installation: random, made on first use and kept in the data folder, so it
    /// says nothing about the machine or its owner. When the folder cannot keep it, it lasts the run.
    /// </summary>
    public string UniqueIdentifier
    {
        get
        {
            if (_uniqueId != null) return _uniqueId;
            var data = Files.Of(_engine).Data;
            if (data.ReadConfined(UniqueIdFile, 64) is { Ok: true } read
                && System.Text.Encoding.ASCII.GetString(read.Value!).Trim() is { Length: 32 } kept && kept.All(char.IsAsciiHexDigitLower))
                return _uniqueId = kept;
            _uniqueId = Guid.NewGuid().ToString("N");
            var wrote = data.WriteAllText(UniqueIdFile, _uniqueId);
            if (!wrote.Ok) Log.Error("device id not kept: " + wrote.Error);
            return _uniqueId;
        }
    }

    string? _uniqueId;

    /// <summary>Memory of the machine in MB.</summary>
    public long MemoryMb => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    public int ScreenWidth => _engine.Screen.Width;
    public int ScreenHeight => _engine.Screen.Height;

    /// <summary>Dots per inch; the window host sets the real value when it knows it.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>Free space of the data folder's drive in decimal MB, or the figure a test set.</summary>
    public long FreeDiskMb => FreeDiskMbOverride ?? Files.Of(_engine).Data.FreeSpaceMb();

    /// <summary>A free-space figure in MB to report instead of the drive's (tests of full disks).</summary>
    public long? FreeDiskMbOverride { get; set; }
}
