namespace Courtspin.Engine;

/// <summary>The text of an authored text file (tables in CSV, dialogue, …), loaded with <see cref="AssetDatabase.Load{T}(string)"/>.</summary>
public sealed class TextAsset
{
    /// <summary>File name without extensions ("levels" for "data/levels.csv").</summary>
    public string Name = "";
    public string Text = "";

    public override string ToString() => $"TextAsset({Name})";
}
