using System.Reflection;
using Courtspin.Engine;

/// <summary>Like <see cref="Zelkit.Loader.MasterDataLoader"/>, but each row object is made by its constructor taking the row.</summary>
public static class ZelMasterDataLoader
{
    public static List<T> LoadMasterData<T>(List<T> input, string path)
    {
        ArgumentNullException.ThrowIfNull(input);
        foreach (var row in Zelkit.Loader.CSVLoader.Load(path)) input.Add(Constructor<T, string[]>(row));
        return input;
    }

    public static async GameTask LoadMasterDataAsync<T>(List<T> input, string path)
    {
        ArgumentNullException.ThrowIfNull(input);
        await Zelkit.Loader.MasterDataTexts.LoadAsync(path);
        if (input.Count == 0) LoadMasterData(input, path);
    }

    /// <summary>A new <typeparamref name="T"/> from its public constructor taking exactly one <typeparamref name="P"/>; a type without one is an error.</summary>
    public static T Constructor<T, P>(P p1)
    {
        var ctor = typeof(T).GetConstructor(BindingFlags.Public | BindingFlags.Instance, new[] { typeof(P) })
            ?? throw new MissingMethodException($"{typeof(T).FullName} has no public constructor taking one {typeof(P).Name}.");
        try
        {
            return (T)ctor.Invoke(new object?[] { p1 });
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
