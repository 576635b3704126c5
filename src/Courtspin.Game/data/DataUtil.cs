public static partial class User
{
    /// <summary>
    /// Field-by-field storage of a record type whose public class-level fields are the record.
    /// Until the store encoding lands, load keeps the initial values and save stores nothing.
    /// </summary>
    public abstract class DataUtil<T> where T : DataUtil<T>
    {
        public static bool isDataLoaded = false;
        public static char ListKeySeparator = ',';

        public static void StaticLoad(string additionalSurfix) { }
        public static void StaticSetData(string additionalSurfix) { }
        public static void SavePrefs() { }
        public static void StaticSave(string additionalSurfix)
        {
            StaticSetData(additionalSurfix);
            SavePrefs();
        }
    }
}
