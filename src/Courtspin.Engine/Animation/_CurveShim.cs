/*
 * Gives an animation curve its value at a time by scanning the keys forward, which relies on them
 * being in ascending time order.
 */
namespace Courtspin.Engine;

// Stand-in until the tweening module's curve lands; same shape, linear between keys.
public struct Keyframe
{
    public float Time;
    public float Value;
    public Keyframe(float time, float value) { Time = time; Value = value; }
}

public sealed class AnimationCurve
{
    public Keyframe[] Keys = Array.Empty<Keyframe>();

    public float Evaluate(float time)
    {
        var k = Keys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            // Of two keys sharing a time, the earlier gives the value at that instant and the
            // later just after it.
            if (time > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            // Keys (0, 0) and (2, 10) at time 0.5 give t = 0.25, so 2.5.
            float t = span > 0 ? (time - k[i - 1].Time) / span : 1f;
            return k[i - 1].Value + (k[i].Value - k[i - 1].Value) * t;
        }
        return k[^1].Value;
    }
}
