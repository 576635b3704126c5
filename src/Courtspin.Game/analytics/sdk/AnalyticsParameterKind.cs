namespace Courtspin.Analytics;

/// <summary>What an <see cref="AnalyticsParameter"/> carries.</summary>
public enum AnalyticsParameterKind { Long, Double, String }
