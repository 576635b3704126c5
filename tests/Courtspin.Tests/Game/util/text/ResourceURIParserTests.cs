/*
 * Fixes how a resource address is classified by its first segment and then split into the parts
 * needed to load it. BindParseType picks the kind, TryParseUri splits an address only if it fits
 * the kind asked for, and the lower-case helpers do the same for bundle addresses alone. Expected
 * parts are written in one string with '|' between them.
 */
using Vorlane.Vorkit.Utils;
using Xunit;
using ParseType = Vorlane.Vorkit.Utils.ResourceURIParser.ParseType;

namespace Courtspin.Tests.Game.Utilities;

public sealed class ResourceURIParserTests
{
    /// <summary>
    /// The prefix is case-sensitive and needs its slash: "assets/ui/title" and a bare
    /// "AssetBundles" both fall through to Extra, as does empty text.
    /// </summary>
    [Theory]
    [InlineData("Assets/ui/title.prefab", ParseType.Assets)]
    [InlineData("Resources/Sound/SE/coin", ParseType.Resources)]
    [InlineData("AssetBundles/ui/title", ParseType.AssetBundles)]
    [InlineData("Builtins/Default", ParseType.Builtins)]
    [InlineData("AssetBundles", ParseType.Extra)]
    [InlineData("assets/ui/title", ParseType.Extra)]
    [InlineData("Sound/SE/coin", ParseType.Extra)]
    [InlineData("", ParseType.Extra)]
    public void An_address_is_classified_by_its_prefix(string uri, ParseType expected)
        => Assert.Equal(expected, ResourceURIParser.BindParseType(uri));

    /// <summary>
    /// The first part says how to load. Assets keeps the whole address as its single part, and
    /// Builtins comes out under "Resources", so "Builtins/Default" gives Resources and Default.
    /// </summary>
    [Theory]
    [InlineData(ParseType.Assets, "Assets/ui/title.prefab", "Assets/ui/title.prefab")]
    [InlineData(ParseType.Resources, "Resources/Sound/SE/coin", "Resources|Sound/SE/coin")]
    [InlineData(ParseType.Builtins, "Builtins/Default", "Resources|Default")]
    [InlineData(ParseType.AssetBundles, "AssetBundles/ui/title", "AssetBundles|ui|title")]
    public void An_address_of_the_kind_asked_for_splits_into_its_parts(ParseType type, string uri, string parts)
    {
        Assert.True(ResourceURIParser.TryParseUri(type, uri, out var split));
        Assert.Equal(parts.Split('|'), split);
    }

    /// <summary>
    /// A bundle address needs exactly three segments, so two or five are refused. Extra has no
    /// split form, even for an address that is classified as Extra.
    /// </summary>
    [Theory]
    [InlineData(ParseType.AssetBundles, "AssetBundles/ui/title/extra/more")]
    [InlineData(ParseType.AssetBundles, "AssetBundles/ui")]
    [InlineData(ParseType.Assets, "Resources/Sound/SE/coin")]
    [InlineData(ParseType.Resources, "Assets/x")]
    [InlineData(ParseType.Extra, "Sound/SE/coin")]
    public void Other_addresses_do_not_split(ParseType type, string uri)
    {
        Assert.False(ResourceURIParser.TryParseUri(type, uri, out var split));
        // A refused address still yields an empty array rather than null.
        Assert.Empty(split);
    }

    /// <summary>
    /// The second row has the bundle prefix but four segments: the scheme check says true while
    /// parseUri and the three getters give null, so a true there does not promise any parts.
    /// </summary>
    [Theory]
    [InlineData("AssetBundles/ui/title", true, "AssetBundles", "ui", "title")]
    [InlineData("AssetBundles/ui/title/x", true, null, null, null)]
    [InlineData("Resources/ui/title", false, null, null, null)]
    public void A_bundle_address_gives_its_scheme_bundle_and_asset(string uri, bool viaBundle, string? scheme, string? bundle, string? asset)
    {
        Assert.Equal(viaBundle, ResourceURIParser.IsViaAssetBundleScheme(uri));
        Assert.Equal(scheme == null ? null : new[] { scheme, bundle!, asset! }, ResourceURIParser.parseUri(uri));
        Assert.Equal((scheme, bundle, asset), (ResourceURIParser.getScheme(uri), ResourceURIParser.getAssetBundleName(uri), ResourceURIParser.getAssetName(uri)));
    }
}
