using System.Collections;

namespace Zelkit.Utils;

/// <summary>Parameters handed from one scene to the next through a scene change.</summary>
[Serializable]
public sealed class SceneData
{
    private readonly Hashtable _param = new();

    /// <summary>Copies every entry of <paramref name="param"/>, replacing values of keys already present; null changes nothing.</summary>
    public void SetParam(Hashtable? param)
    {
        if (param == null) return;
        foreach (DictionaryEntry e in param) _param[e.Key] = e.Value;
    }

    public Hashtable GetParam() => _param;

    public void Clear() => _param.Clear();
}
