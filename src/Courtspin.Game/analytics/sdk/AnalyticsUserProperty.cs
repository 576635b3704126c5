namespace Courtspin.Analytics;

/// <summary>Standard user property names of the analytics service.</summary>
public static class AnalyticsUserProperty
{
    public const string SIGN_UP_METHOD = "sign_up_method";
}
