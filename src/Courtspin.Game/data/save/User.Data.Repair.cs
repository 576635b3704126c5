using System.Globalization;
using Courtspin.Engine;

public static partial class User
{
    public sealed partial class Data
    {
        /// <summary>
        /// The highest level any line is held to: up to 2^24 a float level entry is a whole number
        /// that still counts up by one, and no line's 32-bit cost overflows below it.
        /// </summary>
        public const int LV_LIMIT = 1 << 24;

        /// <summary>
        /// Holds every value of the loaded record to its valid range, so that a damaged or edited save
        /// plays instead of breaking the court: coins finite and not negative; every line level a whole
        /// number from 1 to the line's maximum (platforms of the largest stage for the platform line,
        /// <see cref="GameParams.INCOME_LV_MAX"/> for income, <see cref="LV_LIMIT"/> for the others);
        /// exactly one level per line; a shooter count for each level 1 to
        /// <see cref="GameParams.MoneyParam.LevelMax"/> and no other, none negative, together no more
        /// than the seats of the largest stage (the lowest levels give way first); stage id and the
        /// start levels at least 1; the tutorial step from 0 to the last (a larger one ends the guide). A seat or platform count of 0 means unknown and bounds nothing.
        /// Each repair is logged as an error (the log keeps errors when it is switched off) and returned. Nothing is saved here: the next save writes the repaired
        /// record over the damaged one.
        /// </summary>
        public static IReadOnlyList<string> Repair(in SaveLimits limits)
        {
            var repairs = new List<string>();

            Coin = Repaired(repairs, "Coin", Coin, double.IsFinite(Coin) && Coin >= 0, 0d);
            GachaCoin = Repaired(repairs, "GachaCoin", GachaCoin, float.IsFinite(GachaCoin) && GachaCoin >= 0, 0f);
            HighScore = Repaired(repairs, "HighScore", HighScore, float.IsFinite(HighScore) && HighScore >= 0, 0f);
            StageID = Repaired(repairs, "StageID", StageID, StageID >= 1, 1);
            BonusProgress = Repaired(repairs, "BonusProgress", BonusProgress, BonusProgress >= 0, 0);
            StartPowerLv = Repaired(repairs, "StartPowerLv", StartPowerLv, StartPowerLv >= 1, 1);
            StartStaminaLv = Repaired(repairs, "StartStaminaLv", StartStaminaLv, StartStaminaLv >= 1, 1);
            StartCoinLv = Repaired(repairs, "StartCoinLv", StartCoinLv, StartCoinLv >= 1, 1);
            // A step past the last means a record from elsewhere: the guide is over, not restarted.
            TutorialStep = Repaired(repairs, "TutorialStep", TutorialStep, TutorialStep >= 0 && TutorialStep <= (int)global::TutorialStep.Done,
                TutorialStep < 0 ? 0 : (int)global::TutorialStep.Done);
            LastQuitDateTime ??= DateTime.MinValue.ToString(CultureInfo.CurrentCulture);

            RepairLevels(repairs, limits);
            RepairShooters(repairs, limits);

            foreach (var line in repairs) DebugLog.LogRecovered("save data repaired: " + line);
            return repairs;
        }

        private static void RepairLevels(List<string> repairs, in SaveLimits limits)
        {
            int lines = NewLevels().Count;
            Lv ??= NewLevels();
            if (Lv.Count != lines)
            {
                repairs.Add("Lv held " + Text(Lv.Count) + " levels, one per line (" + Text(lines) + ") kept, missing ones 1");
                if (Lv.Count > lines) Lv.RemoveRange(lines, Lv.Count - lines);
                while (Lv.Count < lines) Lv.Add(1f);
            }
            for (int id = 0; id < lines; id++)
            {
                float max = LevelMax(id, limits);
                float level = Lv[id];
                // NaN fails every comparison, so it falls to 1 with the levels below 1.
                float repaired = !(level >= 1f) ? 1f : level > max ? max : MathF.Truncate(level);
                if (repaired.Equals(level)) continue;
                repairs.Add("Lv[" + Text(id) + "] " + Text(level) + " -> " + Text(repaired));
                Lv[id] = repaired;
            }
        }

        private static float LevelMax(int id, in SaveLimits limits) => id switch
        {
            // No platforms known (authored data that did not load) is no reason to close the player's.
            (int)GameParams.EnhanceID.ADDCOURT when limits.Platforms > 0 => limits.Platforms,
            (int)GameParams.EnhanceID.INCOME => GameParams.INCOME_LV_MAX,
            _ => LV_LIMIT,
        };

        private static void RepairShooters(List<string> repairs, in SaveLimits limits)
        {
            int levels = GameParams.MoneyParam.LevelMax;
            MoneyDict ??= NewMoneyDict();
            var counts = new int[levels + 1];
            bool rebuild = MoneyDict.Count != levels;
            foreach (var (level, count) in MoneyDict)
            {
                if (level < 1 || level > levels)
                {
                    repairs.Add("MoneyDict[" + Text(level) + "] " + Text(count) + " dropped: shooters have levels 1 to " + Text(levels));
                    rebuild = true;
                    continue;
                }
                counts[level] = count;
            }
            for (int level = 1; level <= levels; level++)
            {
                if (!MoneyDict.ContainsKey(level)) repairs.Add("MoneyDict[" + Text(level) + "] missing -> 0");
                if (counts[level] >= 0) continue;
                repairs.Add("MoneyDict[" + Text(level) + "] " + Text(counts[level]) + " -> 0");
                counts[level] = 0;
            }
            // More shooters than any court seats: the extra ones could never sit (and creating two
            // billion of them would never end). The lowest levels are worth least, so they go first.
            long total = 0;
            for (int level = 1; level <= levels; level++) total += counts[level];
            // With no seat count known (authored data that did not load), shooters are kept, not wiped.
            long excess = limits.Seats > 0 ? total - limits.Seats : 0;
            for (int level = 1; level <= levels && excess > 0; level++)
            {
                int cut = (int)Math.Min(counts[level], excess);
                if (cut == 0) continue;
                repairs.Add("MoneyDict[" + Text(level) + "] " + Text(counts[level]) + " -> " +
                            Text(counts[level] - cut) + ": the court seats " + Text(limits.Seats) + " shooters");
                counts[level] -= cut;
                excess -= cut;
            }
            for (int level = 1; level <= levels && !rebuild; level++)
                rebuild = MoneyDict[level] != counts[level];
            if (!rebuild) return;
            // Rebuilt in place and in level order: the save writes the map in its enumeration order.
            MoneyDict.Clear();
            for (int level = 1; level <= levels; level++) MoneyDict.Add(level, counts[level]);
        }

        private static T Repaired<T>(List<string> repairs, string field, T value, bool valid, T repaired) where T : IFormattable
        {
            if (valid) return value;
            repairs.Add(field + " " + value.ToString(null, CultureInfo.InvariantCulture) + " -> " + repaired.ToString(null, CultureInfo.InvariantCulture));
            return repaired;
        }

        private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
        private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
    }
}
