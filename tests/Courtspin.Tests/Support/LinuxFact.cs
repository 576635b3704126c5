using Xunit;

namespace Courtspin.Tests;

/// <summary>A fact about what the game does on Linux only (the save store's log care); skipped elsewhere, saying so.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute() { if (!OperatingSystem.IsLinux()) Skip = "the save store does this on Linux only"; }
}
