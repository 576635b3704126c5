namespace Vorlane.Vorkit.Utils;

/// <summary>
/// Resource addresses of the library: a scheme prefix ("Assets/", "Resources/", "AssetBundles/",
/// "Builtins/") and a path. An asset-bundle address is exactly three parts: the prefix, a bundle name
/// and an asset name ("AssetBundles/ui/title"). These only split text; nothing here opens a file.
/// </summary>
public static class ResourceURIParser
{
    public const string SCHEME_DATA_ASSET = "Assets";
    public const string SCHEME_RESOURCES = "Resources";
    public const string SCHEME_ASSET_BUNDLE = "AssetBundles";
    public const string SCHEME_BUILTIN_ASSET = "Builtins";

    public enum ParseType
    {
        Assets = 0,
        Resources = 1,
        AssetBundles = 2,
        Builtins = 3,
        Extra = 4,
    }

    private const string ASSETS_PREFIX = SCHEME_DATA_ASSET + "/";
    private const string RESOURCES_PREFIX = SCHEME_RESOURCES + "/";
    private const string ASSET_BUNDLE_PREFIX = SCHEME_ASSET_BUNDLE + "/";
    private const string BUILTIN_PREFIX = SCHEME_BUILTIN_ASSET + "/";

    /// <summary>The kind of address by its prefix (case-sensitive); anything else is <see cref="ParseType.Extra"/>.</summary>
    public static ParseType BindParseType(string uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (uri.StartsWith(ASSET_BUNDLE_PREFIX, StringComparison.Ordinal)) return ParseType.AssetBundles;
        if (uri.StartsWith(RESOURCES_PREFIX, StringComparison.Ordinal)) return ParseType.Resources;
        if (uri.StartsWith(ASSETS_PREFIX, StringComparison.Ordinal)) return ParseType.Assets;
        if (uri.StartsWith(BUILTIN_PREFIX, StringComparison.Ordinal)) return ParseType.Builtins;
        return ParseType.Extra;
    }

    /// <summary>
    /// Splits an address of kind <paramref name="parseType"/>: an asset path is one part; a resource or
    /// built-in address is "Resources" and the path after its prefix; an asset-bundle address is its three
    /// parts. False (and no parts) for an address of another kind, a bundle address that is not three
    /// parts, and <see cref="ParseType.Extra"/>.
    /// </summary>
    public static bool TryParseUri(ParseType parseType, string uri, out string[] parts)
    {
        parts = Array.Empty<string>();
        if (BindParseType(uri) != parseType) return false;
        switch (parseType)
        {
            case ParseType.Assets:
                parts = new[] { uri };
                return true;
            case ParseType.Resources:
                parts = new[] { SCHEME_RESOURCES, uri[RESOURCES_PREFIX.Length..] };
                return true;
            case ParseType.Builtins:
                parts = new[] { SCHEME_RESOURCES, uri[BUILTIN_PREFIX.Length..] };
                return true;
            case ParseType.AssetBundles:
                var split = uri.Split('/');
                if (split.Length != 3) return false;
                parts = split;
                return true;
            default:
                return false;
        }
    }

    public static bool IsViaAssetBundleScheme(string uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        return uri.StartsWith(ASSET_BUNDLE_PREFIX, StringComparison.Ordinal);
    }

    /// <summary>The three parts of an asset-bundle address, or none for any other text.</summary>
    public static string[]? parseUri(string uri)
    {
        if (!IsViaAssetBundleScheme(uri)) return null;
        var split = uri.Split('/');
        return split.Length == 3 ? split : null;
    }

    public static string? getScheme(string uri) => parseUri(uri)?[0];
    public static string? getAssetBundleName(string uri) => parseUri(uri)?[1];
    public static string? getAssetName(string uri) => parseUri(uri)?[2];
}
