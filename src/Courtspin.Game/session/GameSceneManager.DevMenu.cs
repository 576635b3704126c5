using System.Globalization;
using Courtspin.Engine;
using Vorlane.Vorkit.Utils;
using Zelkit.Utils;

/// <summary>The session's entries in the developer menu: every flow of the session, started by hand.</summary>
public sealed partial class GameSceneManager
{
    public const string DEV_COINS = "Coins";
    public const string DEV_SCREENS = "Screens";
    public const string DEV_DIALOGS = "Dialogs";
    public const string DEV_TIME = "Time";
    /// <summary>The game speeds the speed switch steps through (physics keeps up to eight steps a frame, so up to 8x).</summary>
    public static readonly IReadOnlyList<float> DEV_SPEEDS = new[] { 1f, 2f, 4f, 8f };
    /// <summary>The time away the menu's welcome-back entry pays for, and the play time its skip entry credits.</summary>
    public const float DEV_AWAY_SECONDS = 3600f;
    public const float DEV_SKIP_SECONDS = 600f;

    /// <summary>The result screen the menu copies for each use (it runs once, on its first frame).</summary>
    public UIResult? _resultTemplate;

    private void RegisterDevMenuActions()
    {
        var menu = DevMenu.Inst;
        if (menu == null || !menu.BelongsTo(Host)) return;
        menu.AddAction(DEV_COINS, "+1K", () => AddCoins(1_000d), keepOpen: true);
        menu.AddAction(DEV_COINS, "+1M", () => AddCoins(1_000_000d), keepOpen: true);
        menu.AddAction(DEV_COINS, "+10M", () => AddCoins(10_000_000d), keepOpen: true);
        menu.AddAction(DEV_SCREENS, "Welcome back", () =>
        {
            int amount = Math.Max(1, WelcomeBackRule.OfflineAmount(WelcomeBackSettings, DEV_AWAY_SECONDS, CourtIncome.PerSecond()));
            OpenWelcomeBack(new WelcomeBackOffer(WelcomeBackKind.Offline, amount));
        });
        menu.AddAction(DEV_SCREENS, "First login", () => OpenWelcomeBack(new WelcomeBackOffer(WelcomeBackKind.FirstLogin, WelcomeBackSettings.FirstLoginBonus)));
        menu.AddAction(DEV_SCREENS, "Win", () => GameFinish(true).Forget());
        menu.AddAction(DEV_SCREENS, "Lose", () => GameFinish(false).Forget());
        menu.AddAction(DEV_SCREENS, "Result", OpenResultScreen);
        menu.AddAction(DEV_DIALOGS, "OK box", () => CommonDialog.Instance?.OpenOkWithCallback("Developer", "An OK box.\nIt closes with OK,\nthe cross or the backdrop.", null));
        menu.AddAction(DEV_DIALOGS, "Yes/No box", () =>
        {
            var dialog = CommonDialog.Instance;
            dialog?.OpenYesNoWithCallback("Developer", "A yes/no box.\nThe answer shows\nonce it closes.", () =>
                SystemMessage.Start("Answer: " + dialog.GetInputType(), 1f, 0.5f, 0.5f));
        });
        menu.AddAction(DEV_DIALOGS, "Clear stage?", AskStageClear);
        menu.AddAction(DEV_TIME, () => "Speed x" + Time.TimeScale.ToString("0.#", CultureInfo.InvariantCulture), NextSpeed, keepOpen: true);
        menu.AddAction(DEV_TIME, "+10 min play", () => AddCoins(Math.Floor(CourtIncome.PerSecond() * DEV_SKIP_SECONDS)), keepOpen: true);
    }

    private void AddCoins(double amount)
    {
        if (IsRestarting) return;
        User.Data.Coin += amount;
        User.Data.StaticSave("");
        OnCoinsChanged();
    }

    private static void NextSpeed()
    {
        int next = 0;
        for (int i = 0; i < DEV_SPEEDS.Count; i++)
            if (DEV_SPEEDS[i] > Time.TimeScale + 1e-3f) { next = i; break; }
        Time.TimeScale = Time.TimeScale >= DEV_SPEEDS[^1] - 1e-3f ? DEV_SPEEDS[0] : DEV_SPEEDS[next];
    }

    /// <summary>A fresh copy of the result screen: its reward flow advances the stage, then the scene reloads into it.</summary>
    private void OpenResultScreen()
    {
        if (_resultTemplate == null || _isFinishing) return;
        var copy = SceneObject.Instantiate(_resultTemplate.SceneObject, _resultTemplate.Transform.Parent);
        var result = copy.GetComponent<UIResult>()!;
        _isFinishing = true;
        IsRestarting = true;
        _uiTitle?.Hold();
        _uiTitle?.Close();
        result.SetFlowEndAction(_ => ReloadScene());
        copy.SetActive(true);
    }
}
