/// <summary>Putting the whole record back as a fresh process has it.</summary>
public static partial class User
{
    /// <summary>Every class-level field of the record and its parts back to a fresh install's values.</summary>
    internal static void ResetProcessState()
    {
        LoginRewardRequired = true;
        ListKeySuffix = "_key";
        ListKeyseparator = ',';
        ListValueSuffixSeparator = "_";
        isDataLoaded = false;

        Data.ResetToInitialValues();
        ShopUnlockData.ResetToInitialValues();

        Skin.Fireball = true;
        Skin.SonicBoom = false;
        Skin.Buckshot = false;
        Skin.UnrulyBall = false;
        Skin.Burst = false;
        Skin.Double = false;
        Skin.DefeatEnemy = 0;
        Skin.WinCount = 0;

        Session.isTitleFadeout = false;
        Session.ElapsedTimeFromEndTutorial = 0f;
        Session.isSentFirstPlayLog = false;

        PushNotificationTime.BonfireGoingOut = 0;
        PushNotificationTime.Shivering = 0;
        PushNotificationTime.NewArrival = 0;
        PushNotificationTime.CraftComplete = 0;

        DataUtil<Data>.ResetLoadState();
        DataUtil<ShopUnlockData>.ResetLoadState();
        DataUtil<Skin>.ResetLoadState();
    }
}
