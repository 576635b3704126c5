using Courtspin.Engine;

// Awaited steps keep their finished state-machine boxes for the next call of the same async
// method: that is what makes an await cost no allocation in steady play. The pool sits in a
// private generic box type of the step builder, so it is named here, beside the reset it is
// left out of.
[assembly: ProcessWide("Courtspin.Engine.GameTaskBuilder+StateMachineBox`1._pool",
    "a per-thread pool of finished awaited-step boxes; a pooled box holds no state of the run that used it")]

namespace Courtspin.Engine;

/// <summary>
/// The engine's class-level state, put back as a fresh process has it. The engine keeps almost
/// everything in its host; what is left is the host of the running thread and the pools and type
/// caches marked <see cref="ProcessWideAttribute"/>, which may survive.
/// </summary>
public static class EngineStatics
{
    /// <summary>
    /// Puts the engine's class-level state back as a fresh process has it, for test and benchmark
    /// runs that start many hosts in one process. The game never calls it: a process plays one host.
    /// </summary>
    public static void Reset()
    {
        GameHost.ForgetCurrent();
    }
}
