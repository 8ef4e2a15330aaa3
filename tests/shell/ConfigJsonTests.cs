/*
 * Checks that ConfigJson.Read builds the same objects as reflection-based deserialisation for four
 * shipped configuration types, and that it also reads a type without a generated reader. The two
 * results are serialised again with the same options and compared as text, so the types need no
 * equality of their own.
 */
using System.Text.Json;
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Game.Tests.Shell;

public class ConfigJsonTests
{
    /// <summary>
    /// System.Text.Json skips public fields by default, so without IncludeFields a difference held
    /// in a field would not show in the comparison.
    /// </summary>
    static readonly JsonSerializerOptions Reflection = new()
    {
        IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
    };

    // The generated readers must read the shipped files exactly as reading them by reflection did.
    [Theory]
    [InlineData(typeof(ServerConfig), ServerConfig.ResourceName)]
    [InlineData(typeof(UrlsAsset), UrlsAsset.PathResourcesConfigUrls)]
    [InlineData(typeof(MusicLists), MusicLists.ResourceName)]
    [InlineData(typeof(Orvessa.Ads.ConfigAds), Orvessa.Ads.AdsController.PathResourcesConfigAds)]
    public void The_generated_reader_reads_a_shipped_configuration_as_reflection_does(Type type, string name)
    {
        string json = File.ReadAllText(Path.Combine(AppPaths.FindAssetsDir(), name + ".json"));
        var generated = ConfigJson.Read(json, type);
        var reflected = JsonSerializer.Deserialize(json, type, Reflection);
        // Two nulls would serialise to the same text and pass the comparison below, so null is
        // ruled out first.
        Assert.NotNull(generated);
        Assert.Equal(JsonSerializer.Serialize(reflected, type, Reflection), JsonSerializer.Serialize(generated, type, Reflection));
    }

    [Fact]
    public void A_record_without_a_generated_reader_is_still_read()
    {
        // The comment and the trailing comma are not strict JSON, so this path must tolerate both.
        var value = (ClosedPosition.KeyValue?)ConfigJson.Read("""{ "key": "Scene", /* kept */ "value": "PackScene", }""", typeof(ClosedPosition.KeyValue));
        Assert.Equal(("Scene", "PackScene"), (value!.key, value.value));
    }
}
