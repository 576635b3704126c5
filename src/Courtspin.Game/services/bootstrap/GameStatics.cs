using Courtspin.Engine;
using Vorlane.Vorkit.Utils;
using Zelkit.Log;
using Zelkit.Manager;
using Zelkit.Scripts.Log.EventLog;
using Zelkit.Util.Sessions;
using Zelkit.Utils;

namespace Courtspin;

/// <summary>
/// Every class-level field of the game and the engine that can change, put back as a fresh
/// process has it. A phone runs one game per process, so the game never calls this; test and
/// benchmark runs start hundreds of hosts in one process and begin each case here.
/// <para>
/// A test sets every such field to another value and checks that this puts it back; a field that
/// may survive says so with <see cref="ProcessWideAttribute"/>. Whoever adds a class-level field
/// adds its reset here (or in the reset of its class that is called from here).
/// </para>
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        EngineStatics.Reset();

        // The player's record and the other process-wide records.
        User.ResetProcessState();
        GameParams.State.ResetProcessState();
        MasterData.ResetToInitialValues();
        MasterShopData.ResetToInitialValues();
        MasterDataManager.IsInitialized = false;
        MasterStageData.ResetToInitialValues();
        MasterRakeData.ResetToInitialValues();
        SampleDataClassTemplate.ResetToInitialValues();
        LogTemplate.ResetProcessState();
        SaveLoadManager.ClearQueue();
        LogUtil.ResetSnapshots();
        GameProcessManager.ResetProcessState();

        // The phone's services that live for the process.
        AttributionService.Reset();
        LocalPushNotification.Reset();
        NTP.NTP_URL = "";
        NowUtil.Reset();

        // Class-level references to objects of a host (they also go when their host is disposed).
        ZelCommon.ResetProcessState();
        GameSceneManager.ResetProcessState();
        Player.ResetProcessState();
        EffectManager.ResetProcessState();
        UITemplate.Parts.Scripts.Title.UITitle.ResetProcessState();
        UITemplate.Parts.Scripts.Gaming.UIGaming.ResetProcessState();
        UITemplate.Parts.Scripts.PopUp.BoostPopUp.ResetProcessState();
        UIManager.ResetProcessState();
        UITemplate.Scripts.Shop.UIShop.ResetProcessState();
        SafeArea.ResetProcessState();
        ZelEffectManager.ResetProcessState();
        CameraResizeController.ResetProcessState();
        global::Util.ResetProcessState();
        DevMenu.ResetProcessState();
        CommonDialog.ForgetInstance();
        MultiTouchController.ResetProcessState();
        AudioManager.ResetProcessState();
        AppReview.ResetProcessState();
        SystemMessage.ResetProcessState();
        ZelSystemMessageManager.ResetProcessState();
        ZelPersistentSingleObject.ResetProcessState();
        SoundManager.ForgetInstance();
        TimeManager.ForgetInstance();
        TimerManager.ForgetInstance();
        AdsManager.ForgetInstance();
        LoadingManager.ForgetInstance();
        AnalyticsManager.ForgetInstance();
        ResourceManager.ForgetInstance();
        SaveLoadManager.ForgetInstance();
        EventLoggerBehaviour.ForgetInstance();
        SessionCounterBehaviour.ForgetInstance();
    }
}
