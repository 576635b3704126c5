/// <summary>
/// What the court earns per second of game time without boosts, from its own rules:
/// <code>
///   income/s = ConveyorSpeed / 360 × Σ Gain(Ball.ValueOf(L), L, IncomeLv)
/// </code>
/// summed over every shooter seated on an open platform (L its level). A platform turns
/// <c>ConveyorSpeed</c> degrees a second, and each of its shooters throws once per turn, when the
/// turn brings it round to face the hoop; every ball thrown scores its gain as
/// <see cref="StageObject.GoalTriggerExit"/> computes it. Shooters on closed platforms do not
/// play, nor do the three flying into a merge.
/// The tap boost (faster platforms) and the doubled-income boost are left out: the formula is the
/// court left alone, which is what the welcome-back bonus pays for the time away.
/// </summary>
public static class CourtIncome
{
    public const float DEGREES_PER_TURN = 360f;

    /// <summary>The income of <paramref name="stage"/> as it is seated now; allocates nothing.</summary>
    public static double PerSecond(StageObject? stage, float conveyorSpeed, int incomeLv)
    {
        if (stage == null || !(conveyorSpeed > 0f)) return 0d;
        double perTurn = 0d;
        var platforms = stage.ConveyorList;
        for (int p = 0; p < platforms.Count; p++)
        {
            var platform = platforms[p];
            if (platform == null || !platform.IsOpen) continue;
            var mobs = platform.MobList;
            for (int i = 0; i < mobs.Count; i++)
            {
                var mob = mobs[i];
                if (mob == null || mob.IsInMergeAnim) continue;
                perTurn += PerBall(mob.Level, incomeLv);
            }
        }
        return perTurn * conveyorSpeed / DEGREES_PER_TURN;
    }

    /// <summary>The running court's income, or 0 before a court exists.</summary>
    public static double PerSecond()
    {
        var manager = GameSceneManager.Inst;
        if (manager == null || manager.GameSettings == null) return 0d;
        StageObject? stage = manager.CurrentStageObject;
        return PerSecond(stage, manager.GameSettings.ConveyorSpeed, User.Data.IncomeLv);
    }

    /// <summary>Coins one ball of a shooter of <paramref name="level"/> scores.</summary>
    public static int PerBall(int level, int incomeLv) => StageObject.Gain(Ball.ValueOf(level), level, incomeLv);
}
