using System.Collections;
using Courtspin.Engine;

/// <summary>
/// The first scene's only behaviour: waits until the application object is initialised (the
/// launch time is known) and starts the change to the main scene through the loading manager.
/// </summary>
public sealed class AppLaunch : Component
{
    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        while (ZelCommon.Inst == null) yield return null;
        while (!ZelCommon.Inst.Initialized) yield return null;
        var loading = ZelCommon.Inst.LoadingManager!;
        loading.IsAppLaunch = true;
        // The change itself runs on the loading manager, so it goes on after this scene is unloaded.
        yield return loading.BeginChangeScene(Courtspin.GameApp.MAIN_SCENE, null, 0.5f, false);
    }
}
