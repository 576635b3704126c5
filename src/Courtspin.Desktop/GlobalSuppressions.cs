using System.Diagnostics.CodeAnalysis;

// Exceptions to the build's banned-API checks, each tied to one symbol: renaming or removing the
// symbol fails the build (IDE0076) until the entry follows it.

[assembly: SuppressMessage("ApiDesign", "RS0030", Justification = "the frame loop's idle time between two frames: nothing of the game waits here, the loop itself rests until the next frame is due", Scope = "member", Target = "~M:Courtspin.Desktop.FramePacer.Sleep(System.Double)")]
