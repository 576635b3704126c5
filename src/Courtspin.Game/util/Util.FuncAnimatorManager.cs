using System.Collections;
using System.Numerics;
using Courtspin.Engine;

public partial class Util
{
    /// <summary>
    /// Animations made of a frame function f(r), called every frame with r running from 0 to 1 over a
    /// duration, one at a time on a host component, and a queue of such animations run one after the
    /// other: each begins in the frame in which the one before it reached r = 1.
    /// </summary>
    public class FuncAnimatorManager : SingleRoutineManager
    {
        private readonly Queue<Action<float>> _funcQueue = new();
        private readonly Queue<float> _timeQueue = new();

        /// <summary>The transform of an object as <see cref="SaveDefaultInfo"/> found it, to return to later.</summary>
        public ObjectInfo Info = new();

        public FuncAnimatorManager(Component host) : base(host) { }

        public FuncAnimatorManager(Component host, SceneObject objToSaveDefaultInfo) : base(host) => SaveDefaultInfo(objToSaveDefaultInfo);

        /// <summary>Animations waiting in the queue.</summary>
        public int QueuedCount => _funcQueue.Count;

        public void SaveDefaultInfo(SceneObject obj) => Info = new ObjectInfo(obj);

        /// <summary>
        /// Stops this manager's running animation and starts <paramref name="animationFrameFunc"/> over
        /// <paramref name="animationTime"/> seconds; when it reaches r = 1 the next queued animation starts.
        /// A duration of 0 or less calls f(1) at once.
        /// </summary>
        public FuncAnimatorManager Start(Action<float> animationFrameFunc, float animationTime)
        {
            ArgumentNullException.ThrowIfNull(animationFrameFunc);
            void Frame(float r)
            {
                animationFrameFunc(r);
                if (r >= 1f) Start();
            }
            Start(FrameFunctionRoutine(Frame, animationTime));
            return this;
        }

        /// <summary>Appends an animation to the queue; nothing starts.</summary>
        public FuncAnimatorManager Queue(float animationTime, Action<float> animationFrameFunc)
        {
            ArgumentNullException.ThrowIfNull(animationFrameFunc);
            _funcQueue.Enqueue(animationFrameFunc);
            _timeQueue.Enqueue(animationTime);
            return this;
        }

        /// <summary>Appends a pause of <paramref name="time"/> seconds to the queue.</summary>
        public FuncAnimatorManager Delay(float time) => Queue(time, static _ => { });

        /// <summary>Starts the first queued animation, if any.</summary>
        public FuncAnimatorManager Start()
        {
            if (_funcQueue.Count == 0) return this;
            var f = _funcQueue.Dequeue();
            float time = _timeQueue.Dequeue();
            return Start(f, time);
        }

        // The frame rule of the game's timed routines: f(0) at once, then once a frame with the
        // elapsed share of the duration, ending right after the call that reached 1.
        private static IEnumerator FrameFunctionRoutine(Action<float> f, float duration)
        {
            if (duration <= 0f)
            {
                f(1f);
                yield break;
            }
            float t = 0f;
            while (true)
            {
                float r = Math.Clamp(t / duration, 0f, 1f);
                f(r);
                if (r >= 1f) yield break;
                t += Time.DeltaTime;
                yield return null;
            }
        }

        /// <summary>One object's world and local placement at the time it was taken.</summary>
        public sealed class ObjectInfo
        {
            public Vector3 position;
            public Vector3 localPosition;
            public Vector3 eulerAngles;
            public Vector3 localEulerAngles;
            public Vector3 lossyScale;
            public Vector3 localScale;

            /// <summary>All zero.</summary>
            public ObjectInfo() { }

            public ObjectInfo(SceneObject obj)
            {
                ArgumentNullException.ThrowIfNull(obj);
                var t = obj.Transform;
                position = t.Position;
                localPosition = t.LocalPosition;
                eulerAngles = t.EulerAngles;
                localEulerAngles = t.LocalEulerAngles;
                lossyScale = t.LossyScale;
                localScale = t.LocalScale;
            }
        }
    }
}
